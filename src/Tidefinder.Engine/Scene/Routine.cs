using System.Collections;

namespace Tidefinder.Engine;

/// <summary>
/// A routine made once and run again and again: the garbage-free alternative to an iterator method for
/// anything that plays on an event in the middle of a game. <see cref="Play"/> stops the run in progress,
/// rewinds and starts a fresh frame task, so one object never drives two tasks at once.
/// </summary>
/// <remarks>
/// Start it only through <see cref="Play"/>: handed to <see cref="Component.StartTask"/> directly it would
/// neither be rewound nor stopped before the next run. Disposing (which a task does when it ends) leaves
/// the object ready to play again.
/// </remarks>
public abstract class Routine : IEnumerator<Wait>
{
    private Wait _current;
    private FrameTask _task;

    /// <summary>The task of the latest run; not running once that run has ended.</summary>
    public FrameTask Task => _task;

    public bool IsRunning => _task.IsRunning;

    public Wait Current => _current;

    object IEnumerator.Current => _current;

    /// <summary>Runs from the beginning as a frame task of <paramref name="owner"/>, at once up to its first wait.</summary>
    public FrameTask Play(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _task.Stop();
        _task = default;
        Rewind(owner);
        _task = owner.StartTask(this);
        return _task;
    }

    /// <summary>Ends the run in progress, if any.</summary>
    public void Stop() => _task.Stop();

    public bool MoveNext() => Step(out _current);

    void IEnumerator.Reset() => throw new NotSupportedException("A routine is rewound by playing it again.");

    public void Dispose() => GC.SuppressFinalize(this);

    /// <summary>Back to the beginning, before the first step of a run of <paramref name="owner"/>.</summary>
    protected abstract void Rewind(Component owner);

    /// <summary>One step: false when the run is over, otherwise what to wait for before the next.</summary>
    protected abstract bool Step(out Wait wait);
}
