namespace Tidefinder.Desktop.Services;

/// <summary>
/// The per-user folder that holds saved progress, the log and the side files of the desktop build.
/// </summary>
public static class DataFolder
{
    public const string OverrideVariable = "TIDEFINDER_DATA_DIR";

    private const string FolderName = "Tidefinder";

    /// <summary>
    /// The folder named by <see cref="OverrideVariable"/> when it is set, else LocalApplicationData/Tidefinder
    /// (on Linux the runtime maps that to XDG_DATA_HOME, or ~/.local/share). The folder is created when
    /// missing. Never throws: when it cannot be created the path is still returned, and whoever opens a file
    /// there meets the fault and falls back on their own (the log to stderr, the store to memory), because
    /// the game must start whatever state the disk is in.
    /// </summary>
    public static string Resolve()
    {
        var path = Locate();
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Reported by the first service that tries to use the folder.
        }

        return path;
    }

    private static string Locate()
    {
        var overridden = System.Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(overridden);
        }

        // Without Create the runtime answers "" while the folder does not exist yet (a fresh account).
        var root = System.Environment.GetFolderPath(
            System.Environment.SpecialFolder.LocalApplicationData,
            System.Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            // No home folder at all (a service account): a temporary home beats not starting.
            root = Path.GetTempPath();
        }

        return Path.Combine(root, FolderName);
    }
}
