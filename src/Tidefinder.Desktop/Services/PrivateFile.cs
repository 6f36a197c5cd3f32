namespace Tidefinder.Desktop.Services;

/// <summary>
/// The data folder's append-only files (the log, the statistics): created readable by their owner only
/// whatever the umask, and never opened through a symbolic link, which would let whoever planted it
/// have the game write wherever it points.
/// </summary>
internal static class PrivateFile
{
    /// <summary>
    /// Opens for appending, shared so the file can be read (or rotated away by hand) meanwhile. Unbuffered:
    /// each write is one system call, so a line written whole lands whole, never split across two.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        RefuseLink(path);

        var options = new FileStreamOptions
        {
            Mode = FileMode.Append,
            Access = FileAccess.Write,
            Share = FileShare.ReadWrite | FileShare.Delete,
            BufferSize = 0,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = DataFolder.FileMode;
        }

        return new FileStream(path, options);
    }

    /// <summary>Opens an existing file for reading and writing in place; null when there is none.</summary>
    public static FileStream? OpenExisting(string path)
    {
        RefuseLink(path);
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    private static void RefuseLink(string path)
    {
        if (new FileInfo(path).LinkTarget is { } target)
        {
            throw new IOException($"{path} is a symbolic link (to {target}), which is not followed");
        }
    }
}
