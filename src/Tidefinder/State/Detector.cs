using Tidefinder.Engine;

namespace Tidefinder.State;

/// <summary>
/// The one detector's detection: whether it is free, busy over a site, or has just finished, and how
/// far the current detection has got. Sites claim it with <see cref="Start"/>, so only one detects at a time.
/// </summary>
public sealed class Detector : SharedAsset
{
    /// <summary>The anchor's horizontal offset and the depth of the detector's rest point (y = -45).</summary>
    public const float AnchorOriginX = 45f;

    private State _currentState;
    private float _progress;

    public Detector(string name)
        : base(name)
    {
    }

    public enum State
    {
        Available = 0,
        Detecting = 1,
        Finished = 2,
    }

    /// <summary>The tag of the detector's scene object; entities compare what enters their trigger with it.</summary>
    public static string Tag { get; } = "Detector";

    /// <summary>Raised only when the state actually changes.</summary>
    public event Action<State>? OnStateChanged;

    public event Action? OnCollision;

    /// <summary>Always within [0, 1]; a write outside it is clamped. No event.</summary>
    public float Progress
    {
        get => _progress;
        set => _progress = Clamping.Clamp(value, 0f, 1f);
    }

    public State CurrentState
    {
        get => _currentState;
        set
        {
            if (value == _currentState)
            {
                return;
            }

            _currentState = value;
            OnStateChanged?.Invoke(value);
        }
    }

    /// <summary>Claims the detector for a new detection; refused while it is busy or just finished.</summary>
    public bool Start()
    {
        if (_currentState != State.Available)
        {
            return false;
        }

        // Progress first, so listeners of the state change see a fresh detection.
        Progress = 0f;
        CurrentState = State.Detecting;
        return true;
    }

    /// <summary>Adds time × rate. Callers only call it while detecting; the state is not checked here.</summary>
    public void AddProgress(float time, float detectionRate)
    {
        Progress = _progress + (time * detectionRate);
        if (_progress >= 1f)
        {
            CurrentState = State.Finished;
        }
    }

    public void Collide() => OnCollision?.Invoke();

    public void Reset()
    {
        // State first: listeners of the change still read the progress the detection had reached.
        CurrentState = State.Available;
        Progress = 0f;
    }
}
