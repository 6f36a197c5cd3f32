namespace Tidefinder.Engine;

/// <summary>
/// The handle of one running routine. A task belongs to the component that started it and never outlives
/// it: it ends when the routine runs out, when it is stopped by this handle or by
/// <see cref="Component.StopAllTasks"/>, when the component's object is deactivated, or when it is destroyed.
/// </summary>
/// <remarks>
/// A value: the scene reuses the bookkeeping behind a task once it has ended, so starting one allocates
/// nothing. Each run of that bookkeeping has its own generation and a handle names one run, so a handle
/// kept past its task's end only ever reads "not running" and stopping it never touches a later task.
/// <c>default</c> is a handle to no task.
/// </remarks>
public readonly struct FrameTask : IEquatable<FrameTask>
{
    private readonly TaskSlot? _slot;
    private readonly int generation;

    internal FrameTask(TaskSlot slot)
    {
        this._slot = slot;
        Owner = slot.Owner;
        generation = slot.Generation;
    }

    public bool IsRunning => _slot is not null && _slot.IsRunning && _slot.Generation == generation;

    /// <summary>The record behind the handle, whichever run it now serves; null for the default handle.</summary>
    internal TaskSlot? Slot => _slot;

    /// <summary>The component that started the task; null for the default handle.</summary>
    internal Component? Owner { get; }

    /// <summary>Ends the task where it stands; its routine's <c>finally</c> blocks run. Stopping an ended task does nothing.</summary>
    public void Stop()
    {
        if (IsRunning)
        {
            _slot!.End();
        }
    }

    public bool Equals(FrameTask other) => ReferenceEquals(_slot, other._slot) && generation == other.generation;

    public override bool Equals(object? obj) => obj is FrameTask other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_slot, generation);

    public static bool operator ==(FrameTask left, FrameTask right) => left.Equals(right);

    public static bool operator !=(FrameTask left, FrameTask right) => !left.Equals(right);
}
