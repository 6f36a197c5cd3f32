namespace Tidefinder.Package;

/// <summary>
/// Makes one platform's archive: the self-contained publish, less what the game never loads, with the
/// licence, the notices and the player's readme beside it (and on Linux the launcher, menu entry and icons).
/// </summary>
internal static class Packager
{
    private static readonly string[] Shipped = ["LICENSE", "THIRD-PARTY-NOTICES.md"];

    // Folders the game reads beside its executable at start-up; a publish without them would not start.
    private static readonly string[] Required = ["content", "Shaders"];

    public static PackageResult Make(string repository, Target target, string outFolder)
    {
        DirectoryInfo staging = Directory.CreateTempSubdirectory("tidefinder-package-");
        try
        {
            string folder = Path.Combine(staging.FullName, target.FolderName);
            Publisher.Publish(repository, target, folder);
            foreach (string required in Required)
            {
                if (!Directory.Exists(Path.Combine(folder, required)))
                {
                    throw new PackageException($"the publish for {target.Rid} has no {required}/ beside the game.");
                }
            }

            RemoveUnused(folder, target);
            foreach (string file in Shipped)
            {
                File.Copy(Path.Combine(repository, file), Path.Combine(folder, file));
            }

            PlayerReadme.Write(folder, target);
            if (target.IsWindows)
            {
                WindowsSubsystem.MakeWindowed(Path.Combine(folder, target.Executable));
            }

            if (target.IsLinux)
            {
                LinuxDesktopFiles.Write(folder, target);
                IconArt.WriteThemeIcons(IconArt.SourceIn(repository), folder);
            }

            string[] files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
            long unpacked = files.Sum(file => new FileInfo(file).Length);
            string archive = Path.Combine(Directory.CreateDirectory(outFolder).FullName, target.ArchiveName);
            Archiver.Pack(folder, target, archive);
            return new PackageResult(target, archive, new FileInfo(archive).Length, unpacked, files.Length);
        }
        finally
        {
            staging.Delete(recursive: true);
        }
    }

    private static void RemoveUnused(string folder, Target target)
    {
        // Native libraries from packages bring their debug symbols along even when the game's own have none.
        foreach (string pattern in target.Unused.Append("*.pdb"))
        {
            foreach (string file in Directory.GetFiles(folder, pattern, SearchOption.TopDirectoryOnly))
            {
                File.Delete(file);
            }
        }
    }
}
