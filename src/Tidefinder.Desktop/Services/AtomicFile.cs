using System.Runtime.InteropServices;
using System.Text;

namespace Tidefinder.Desktop.Services;

/// <summary>
/// Writes a side file so that after a crash or a power cut it holds either the old content or the new,
/// never a mix: the bytes go to a temporary file beside it, are flushed to the disk, and only then does
/// the temporary file replace the target (a rename, atomic on one volume). A plain move would not do,
/// because it does not flush and the rename can reach the disk before the data.
/// </summary>
public static partial class AtomicFile
{
    private const int OpenReadOnly = 0;

    /// <summary>Writes the file owner-only: every side file lives in the data folder, which is the player's alone.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, DataFolder.FileMode);

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));

    /// <summary>
    /// As <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>, with the file created under the given
    /// Unix permissions from its first byte on (ignored on Windows), so a secret is never readable by
    /// others, not even for the moment before a later chmod.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode)
    {
        var temp = TempNameFor(path);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (unixMode is { } mode && !OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = mode;
            }

            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            Replace(temp, path);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Puts an already written file in the place of <paramref name="path"/>: flushes it to the disk, then
    /// renames it over the target. For files another writer produced (a database backup).
    /// </summary>
    internal static void ReplaceWith(string finishedFile, string path)
    {
        using (var stream = new FileStream(finishedFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            stream.Flush(flushToDisk: true);
        }

        Replace(finishedFile, path);
    }

    private static void Replace(string temp, string path)
    {
        if (File.Exists(path))
        {
            File.Replace(temp, path, destinationBackupFileName: null, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, path);
        }

        FlushFolderOf(path);
    }

    private static string TempNameFor(string path) =>
        // Unique per call, so two writers of the same file never write into each other's temporary file.
        $"{path}.{Guid.NewGuid():N}.tmp";

    /// <summary>
    /// A rename lives in the folder's entry, not in the file: on Unix it is durable only once the folder
    /// itself is flushed. Best effort; Windows commits the rename with the file system's own journal.
    /// </summary>
    private static void FlushFolderOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        try
        {
            var descriptor = Open(folder, OpenReadOnly);
            if (descriptor < 0)
            {
                return;
            }

            _ = Fsync(descriptor);
            _ = Close(descriptor);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without these entry points: the file's own flush is all we get.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the original error is the one worth reporting.
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int descriptor);
}
