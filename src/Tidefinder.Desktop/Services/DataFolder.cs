namespace Tidefinder.Desktop.Services;

/// <summary>
/// The per-user folder that holds saved progress, the log and the side files of the desktop build.
/// Only its owner may enter it, whatever the umask: anyone else who could write there could delete the
/// key (and so wipe progress) or plant a symbolic link for the log to follow.
/// </summary>
public static class DataFolder
{
    public const string OverrideVariable = "TIDEFINDER_DATA_DIR";

    internal const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    internal const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const string FolderName = "Tidefinder";

    /// <summary>
    /// The folder named by <see cref="OverrideVariable"/> when it is set, else LocalApplicationData/Tidefinder
    /// (on Linux the runtime maps that to XDG_DATA_HOME, or ~/.local/share), created when missing and closed
    /// to other users. Never throws: null, with the reason in <paramref name="problem"/>, when no folder
    /// can be had at all (an unwritable home, a home that does not exist), so the caller can run in memory.
    /// </summary>
    public static string? Prepare(Func<string, string?> variable, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(variable);
        string path;
        try
        {
            path = Locate(variable);
            CreatePrivate(path);
            CloseToOthers(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or PlatformNotSupportedException)
        {
            problem = e.Message;
            return null;
        }

        problem = null;
        return path;
    }

    /// <summary>As <see cref="Prepare(Func{string, string?}, out string?)"/> from the process's own environment.</summary>
    public static string? Prepare(out string? problem) => Prepare(System.Environment.GetEnvironmentVariable, out problem);

    /// <summary>
    /// The folder's path, prepared when that is possible. Never throws: when it cannot be made the path is
    /// still returned, and whoever opens a file there meets the fault and falls back on their own.
    /// </summary>
    public static string Resolve()
    {
        if (Prepare(out _) is { } prepared)
        {
            return prepared;
        }

        try
        {
            return Locate(System.Environment.GetEnvironmentVariable);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or PlatformNotSupportedException)
        {
            return Path.Combine(Path.GetTempPath(), FolderName);
        }
    }

    /// <summary>Creates the folder (and any missing parents) owner-only from the start.</summary>
    internal static void CreatePrivate(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, FolderMode);
        }
    }

    private static string Locate(Func<string, string?> variable)
    {
        var overridden = variable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(overridden);
        }

        // DoNotVerify: the folder is created below, where a failure is a reason to play in memory; the
        // runtime's own Create would throw before anything could catch it.
        var root = System.Environment.GetFolderPath(
            System.Environment.SpecialFolder.LocalApplicationData,
            System.Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            // No home folder at all (a service account): a temporary home beats not starting. The folder
            // is made owner-only below, and one that another user made first cannot be taken over.
            root = Path.GetTempPath();
        }

        return Path.Combine(root, FolderName);
    }

    /// <summary>
    /// Narrows a folder made by an earlier version, a copy or a wide umask to its owner, with the files
    /// directly inside it. Symbolic links are left as they are: changing one would change its target.
    /// </summary>
    private static void CloseToOthers(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var folder = new DirectoryInfo(path);
        if (folder.UnixFileMode != FolderMode)
        {
            // Throws for a folder of another user's, which is then not ours to keep progress in.
            folder.UnixFileMode = FolderMode;
        }

        foreach (var file in folder.EnumerateFiles())
        {
            if (file.LinkTarget is null && (file.UnixFileMode & ~FileMode) != 0)
            {
                file.UnixFileMode = FileMode;
            }
        }
    }
}
