using System.Runtime.InteropServices;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// Zeroed memory outside the managed heap for the large buffers a load needs only for a moment (a raster
/// traced and dropped, the tracer's edge tables). On the managed heap they would be large objects, kept
/// committed until a full collection long after the load; freed here, a large block goes straight back
/// to the system.
/// </summary>
internal readonly unsafe ref struct ScratchMemory<T>
    where T : unmanaged
{
    private readonly T* items;

    public ScratchMemory(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        items = (T*)NativeMemory.AllocZeroed((nuint)Math.Max(length, 1), (nuint)sizeof(T));
    }

    public int Length { get; }

    public Span<T> Span => new(items, Length);

    public void Dispose() => NativeMemory.Free(items);
}
