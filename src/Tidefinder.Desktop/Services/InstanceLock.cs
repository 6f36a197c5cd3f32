namespace Tidefinder.Desktop.Services;

/// <summary>
/// One game per data folder. Two copies on one save would each write back the values they hold and
/// undo each other's purchases, so the first copy holds an exclusive lock on a file in the folder and a
/// second one finds it taken. The lock is the operating system's own on the open file (flock on Unix, a
/// share mode on Windows): it dies with its process, so a crashed copy never blocks the next start, and
/// the file left behind means nothing by itself.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "tidefinder.lock";

    // What the open of a file another process holds exclusively fails with: EWOULDBLOCK from flock on
    // Linux and on macOS, a sharing or lock violation on Windows.
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int WindowsSharingViolation = 32;
    private const int WindowsLockViolation = 33;
    private const int WindowsCodeMask = 0xFFFF;

    private readonly FileStream file;

    private InstanceLock(FileStream file)
    {
        this.file = file;
    }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Null when it is not taken: <paramref name="heldElsewhere"/>
    /// tells another copy holding it from a folder where no lock file can be made (<paramref name="problem"/>
    /// says why), in which case there is nobody to be protected from who could write there either.
    /// </summary>
    public static InstanceLock? TryAcquire(string folder, out bool heldElsewhere, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        heldElsewhere = false;
        problem = null;
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = DataFolder.FileMode;
        }

        try
        {
            return new InstanceLock(new FileStream(Path.Combine(folder, FileName), options));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            heldElsewhere = true;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Dispose() => file.Dispose();

    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows()
            ? (e.HResult & WindowsCodeMask) is WindowsSharingViolation or WindowsLockViolation
            : e.HResult == (OperatingSystem.IsMacOS() ? MacWouldBlock : LinuxWouldBlock);
}
