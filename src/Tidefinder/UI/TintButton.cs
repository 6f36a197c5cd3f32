using System.Numerics;
using Tidefinder.Animation;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;

namespace Tidefinder.UI;

/// <summary>
/// The screens' button: darkens while pressed, optionally grows, plays its click sound and calls its
/// listeners; disabled, it fades to a ghost of itself and ignores the pointer. Under a mouse it dims a
/// touch, and the keys and the gamepad press it through the focus.
/// </summary>
/// <remarks>
/// A click counts only when no cancel came since the last press. Disabled buttons still hear cancel,
/// so a press cut short by the back key always lets go of its tint and scale.
/// </remarks>
public sealed class TintButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ICancelHandler,
    IPointerEnterHandler, IPointerExitHandler, IFocusable
{
    /// <summary>Seconds of every colour fade and of the grow animation.</summary>
    public const float FADE_DURATION = 0.1f;

    /// <summary>Scale factor while pressed.</summary>
    public const float SCALE_AMOUNT = 1.1f;

    public static readonly Color TINT_COLOR = new(0.7f, 0.7f, 0.7f, 1f);

    public static readonly Color DISABLED_COLOR = new(1f, 1f, 1f, 0.3f);

    /// <summary>Under the mouse: between rest and pressed, so a press still reads as a change.</summary>
    public static readonly Color HOVER_COLOR = new(0.85f, 0.85f, 0.85f, 1f);

    private readonly KeyframeTween grow;
    private bool _disabled;
    private bool _canceled;
    private bool noVisuals;
    private bool hovered;
    private bool held;

    // 0 until the first enabling, so Disabled writes made while the screen is built recolour at once.
    private int _timeScale;
    private float targetScale = 1f;

    public TintButton()
    {
        // Made once: a press replays the same animation, so neither a press nor its frames allocate.
        grow = new KeyframeTween(value => Transform.LocalScale = BaseScale * value, () => Transform.LocalScale = BaseScale * targetScale);
    }

    /// <summary>The images and labels tinted by presses and the disabled look; none means the button has no look to change.</summary>
    public List<ITintable> TintableGraphics { get; } = [];

    public bool GrowOnPress { get; set; }

    public SoundEffect? ClickSound { get; set; }

    /// <summary>Called in order on every counted click, after the click sound.</summary>
    public List<Action> OnClick { get; } = [];

    /// <summary>The current press was cancelled, so its release will not click.</summary>
    public bool Canceled => _canceled;

    public int TimeScale => _timeScale;

    /// <summary>The keys may focus it; a button that has a key of its own (pause has Esc) may opt out.</summary>
    public bool Focusable { get; set; } = true;

    /// <inheritdoc/>
    public int FocusPriority { get; set; }

    public bool CanFocus => Focusable && !_disabled;

    /// <summary>The rest scale the press animation is measured against.</summary>
    public Vector3 BaseScale { get; } = Vector3.One;

    public bool Disabled
    {
        get => _disabled;
        set
        {
            _disabled = value;
            if (noVisuals)
            {
                return;
            }

            Color target = value ? DISABLED_COLOR : Color.White;
            float duration = FADE_DURATION * _timeScale;
            List<ITintable> graphics = TintableGraphics;
            for (int i = 0; i < graphics.Count; i++)
            {
                graphics[i]?.CrossFadeColor(target, duration, true);
            }
        }
    }

    /// <summary>Disables or enables the button with no change of colour, now or on later <see cref="Disabled"/> writes.</summary>
    public void SetDisabledWithoutVisuals(bool d)
    {
        noVisuals = d;
        _disabled = d;
    }

    public void OnPointerDown(in PointerEvent pointer)
    {
        if (_disabled)
        {
            return;
        }

        _canceled = false;
        held = true;
        FadeColor(TINT_COLOR);
        if (GrowOnPress)
        {
            Grow(SCALE_AMOUNT);
        }
    }

    public void OnPointerUp(in PointerEvent pointer)
    {
        if (_disabled)
        {
            return;
        }

        held = false;
        FadeColor(hovered ? HOVER_COLOR : Color.White);
        if (GrowOnPress)
        {
            Grow(1f);
        }
    }

    public void OnPointerEnter(in PointerEvent pointer)
    {
        hovered = true;
        if (!_disabled && !held)
        {
            FadeColor(HOVER_COLOR);
        }
    }

    public void OnPointerExit(in PointerEvent pointer)
    {
        hovered = false;
        if (!_disabled && !held)
        {
            FadeColor(Color.White);
        }
    }

    public void OnPointerClick(in PointerEvent pointer)
    {
        if (_disabled || _canceled)
        {
            return;
        }

        ClickSound?.Play();

        // By index over a snapshot of the count: a listener that adds another does not call it this click.
        int count = OnClick.Count;
        for (int i = 0; i < count && i < OnClick.Count; i++)
        {
            OnClick[i]();
        }
    }

    public void OnCancel()
    {
        // Cancel also reaches a disabled button (it stays selected after the tap that disabled it), so it
        // returns to the resting look of its state rather than to white, which would make it look enabled.
        _canceled = true;
        held = false;
        FadeColor(_disabled && !noVisuals ? DISABLED_COLOR : Color.White);
        if (GrowOnPress)
        {
            Grow(1f);
        }
    }

    protected override void OnEnable()
    {
        // The screen may have changed the state while the button was hidden: show it as it is, without a fade.
        _timeScale = 0;
        hovered = false;
        held = false;
        Transform.LocalScale = BaseScale;
        Disabled = _disabled;
        _timeScale = 1;
    }

    private void FadeColor(Color color)
    {
        List<ITintable> graphics = TintableGraphics;
        for (int i = 0; i < graphics.Count; i++)
        {
            graphics[i]?.CrossFadeColor(color, FADE_DURATION, true);
        }
    }

    /// <summary>Replaces any running scale animation, so quick presses never stack.</summary>
    private void Grow(float scale)
    {
        StopAllTasks();
        targetScale = scale;
        grow.Begin(Transform.LocalScale.X).Then(EasingMode.Linear, scale, FADE_DURATION).Play(this);
    }
}
