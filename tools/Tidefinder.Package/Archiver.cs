using System.Formats.Tar;
using System.IO.Compression;

namespace Tidefinder.Package;

/// <summary>
/// Packs a staged folder into the archive a player downloads, every file under the folder's own name.
/// Entries go in a fixed order with plain owners and modes, so two packages of the same build differ only
/// in their timestamps; programs keep the executable bit, which a tarball must carry for the player.
/// </summary>
internal static class Archiver
{
    public const UnixFileMode ExecutableMode =
        UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
        UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private const UnixFileMode FileMode =
        UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    public static void Pack(string folder, Target target, string archive)
    {
        folder = Path.GetFullPath(folder);
        string parent = Path.GetDirectoryName(folder)!;
        string[] files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        string partial = archive + ".partial";
        using (FileStream output = File.Create(partial))
        {
            if (target.IsTarball)
            {
                WriteTarball(output, parent, folder, files, target);
            }
            else
            {
                WriteZip(output, parent, files);
            }
        }

        // A half-written archive never sits under the real name.
        File.Move(partial, archive, overwrite: true);
    }

    private static void WriteTarball(Stream output, string parent, string folder, string[] files, Target target)
    {
        using var gzip = new GZipStream(output, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);

        // Folders first, parents before children, so an unpacker makes each before it fills it.
        string[] folders = [folder, .. Directory.GetDirectories(folder, "*", SearchOption.AllDirectories)];
        Array.Sort(folders, StringComparer.Ordinal);
        foreach (string directory in folders)
        {
            tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, EntryName(parent, directory) + "/")
            {
                Mode = ExecutableMode,
                ModificationTime = Directory.GetLastWriteTimeUtc(directory),
            });
        }

        foreach (string file in files)
        {
            using FileStream data = File.OpenRead(file);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, EntryName(parent, file))
            {
                Mode = IsProgram(file, target) ? ExecutableMode : FileMode,
                ModificationTime = File.GetLastWriteTimeUtc(file),
                DataStream = data,
            });
        }
    }

    private static void WriteZip(Stream output, string parent, string[] files)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create);
        foreach (string file in files)
        {
            zip.CreateEntryFromFile(file, EntryName(parent, file), CompressionLevel.SmallestSize);
        }
    }

    private static bool IsProgram(string file, Target target)
    {
        string name = Path.GetFileName(file);
        if (name == target.Executable || name == LinuxDesktopFiles.LauncherName)
        {
            return true;
        }

        // The runtime's native libraries come marked executable, and so do the packages' managed ones,
        // which need not be; on Windows, where nothing is marked, only the programs named above are.
        return !OperatingSystem.IsWindows()
            && !name.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            && (File.GetUnixFileMode(file) & UnixFileMode.UserExecute) != 0;
    }

    private static string EntryName(string parent, string path) => Path.GetRelativePath(parent, path).Replace('\\', '/');
}
