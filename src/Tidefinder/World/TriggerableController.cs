using Tidefinder.Engine.Physics;
using Tidefinder.State;

namespace Tidefinder.World;

/// <summary>
/// An obstacle that waits in one look and plays its reaction once, the first time the detector enters its
/// trigger area in a showing. Subclasses give the two looks their animations.
/// </summary>
public class TriggerableController : EntityController, ITriggerHandler
{
    private TriggerState _state;

    public TriggerableController(EntityType entity)
        : base(entity)
    {
    }

    /// <summary>Writing it also plays the matching look: the reaction for Triggered, the waiting look for Untriggered.</summary>
    public TriggerState State
    {
        get => _state;
        set
        {
            _state = value;
            if (value == TriggerState.Triggered)
            {
                ShowTriggered();
            }
            else if (value == TriggerState.Untriggered)
            {
                ShowUntriggered();
            }
        }
    }

    /// <summary>Only the detector triggers, and only once per showing.</summary>
    public void OnTriggerEnter(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Tag != Detector.Tag || _state != TriggerState.Untriggered)
        {
            return;
        }

        _state = TriggerState.Triggered;
        ShowTriggered();
    }

    public void OnTriggerStay(Collider2D other, float stepTime)
    {
    }

    public void OnTriggerExit(Collider2D other)
    {
    }

    protected override void Show()
    {
        base.Show();
        _state = TriggerState.Untriggered;
        ShowUntriggered();
    }

    protected override void Hide()
    {
        _state = TriggerState.None;
        base.Hide();
    }

    /// <summary>The waiting look; nothing here.</summary>
    protected virtual void ShowUntriggered()
    {
    }

    /// <summary>The reaction; nothing here.</summary>
    protected virtual void ShowTriggered()
    {
    }
}
