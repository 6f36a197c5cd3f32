using System.Runtime;
using System.Runtime.InteropServices;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// Hands memory back to the system once the scene is built and once the art has been made smaller.
/// Loading leaves large buffers behind and the old rasters are large objects, both of which the
/// collector would otherwise keep committed for the next time, and the driver's old textures go back
/// to the C heap, which keeps freed pages too; after the view shrinks, both are returned here, once,
/// so a window that was huge for a while does not hold its memory for good.
/// </summary>
internal static partial class MemoryGiveBack
{
    /// <summary>Compacts the managed heap, giving its free pages back, and trims the C heap where the C library can.</summary>
    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            TrimCHeap();
        }
    }

    /// <summary>
    /// Starts a full collection on the collector's background thread and returns at once: it frees the
    /// dead large objects without compacting, so the caller is not held up while a big heap is walked.
    /// </summary>
    public static void InBackground() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false);

    private static void TrimCHeap()
    {
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library other than glibc (musl) has no trim, and gives large blocks back by itself.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
