using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Tidefinder.Package;

namespace Tidefinder.Desktop.Tests.Shipping;

/// <summary>
/// The Linux archive, made once for all the packaging tests (publishing takes most of their time) into a
/// folder of its own, and unpacked with the system's tar into another, as a player would.
/// </summary>
public sealed class LinuxPackage : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("tidefinder-package-test-");
    private readonly Lazy<Made> made;

    public LinuxPackage() => made = new Lazy<Made>(Make);

    internal PackageResult Result => made.Value.Result;

    /// <summary>The archive's own folder, after unpacking: Tidefinder-linux-x64.</summary>
    public string Unpacked => made.Value.Unpacked;

    /// <summary>Every entry of the archive, by name, with its mode.</summary>
    public IReadOnlyDictionary<string, UnixFileMode> Entries => made.Value.Entries;

    /// <summary>A folder for a test's own files, away from the archive and the unpacked game.</summary>
    public string Scratch(string name) => Directory.CreateDirectory(Path.Combine(root.FullName, "scratch", name)).FullName;

    public void Dispose() => root.Delete(recursive: true);

    private Made Make()
    {
        string repository = RepositoryRoot();
        Target target = Target.Find("linux-x64")!;
        PackageResult result = Packager.Make(repository, target, Path.Combine(root.FullName, "dist"));
        string unpackInto = Directory.CreateDirectory(Path.Combine(root.FullName, "unpacked")).FullName;
        Untar(result.Archive, unpackInto);
        return new Made(result, Path.Combine(unpackInto, target.FolderName), ReadEntries(result.Archive));
    }

    private static void Untar(string archive, string folder)
    {
        var info = new ProcessStartInfo("tar") { UseShellExecute = false, RedirectStandardError = true };
        foreach (string argument in new[] { "-xzf", archive, "-C", folder })
        {
            info.ArgumentList.Add(argument);
        }

        using Process tar = Process.Start(info) ?? throw new InvalidOperationException("tar did not start.");
        string errors = tar.StandardError.ReadToEnd();
        tar.WaitForExit();
        Assert.True(tar.ExitCode == 0, $"tar could not unpack {archive}: {errors}");
    }

    private static Dictionary<string, UnixFileMode> ReadEntries(string archive)
    {
        var entries = new Dictionary<string, UnixFileMode>(StringComparer.Ordinal);
        using FileStream file = File.OpenRead(archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var reader = new TarReader(gzip);
        while (reader.GetNextEntry() is { } entry)
        {
            Assert.True(entries.TryAdd(entry.Name, entry.Mode), $"{entry.Name} is in the archive twice");
        }

        return entries;
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tidefinder.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("The tests do not run inside the repository, so there is nothing to package.");
    }

    private sealed record Made(PackageResult Result, string Unpacked, IReadOnlyDictionary<string, UnixFileMode> Entries);
}
