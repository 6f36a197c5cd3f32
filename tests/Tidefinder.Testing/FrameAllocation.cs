namespace Tidefinder.Testing;

/// <summary>
/// What one frame allocates on the calling thread. A collection set off by another thread in the middle
/// of the frame retires this thread's allocation context, and the counter then takes in what was left
/// unused of it: less than one allocation quantum, in a frame that allocated nothing. Such a frame proves
/// nothing either way, so it is reported as disturbed rather than as allocating.
/// </summary>
public static class FrameAllocation
{
    /// <summary>The runtime hands a thread its allocation room in pieces of this size.</summary>
    public const long AllocationQuantum = 8192;

    /// <summary>Collections set off elsewhere are rare; a measurement disturbed in more frames than this measured nothing.</summary>
    public const int MaxDisturbedFrames = 3;

    /// <summary>The bytes <paramref name="frame"/> allocated, or null when a collection from elsewhere fell into it.</summary>
    public static long? Of(Action frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        int collections = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return bytes is > 0 and < AllocationQuantum && GC.CollectionCount(0) != collections ? null : bytes;
    }
}
