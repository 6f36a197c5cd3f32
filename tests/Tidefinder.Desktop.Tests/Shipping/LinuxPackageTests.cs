/*
 * Tests the Linux archive in two ways: by inspecting its entries and unpacked files, and by
 * installing and running the game from it. Both tests share one LinuxPackage, which packs and
 * unpacks when its results are first asked for. The running test is a chain: the launcher installs
 * a menu entry under a scratch home, the Exec line of that entry names the program to start on a
 * virtual display, and then the output, the log and the list of unpacked files are checked. Run
 * starts both processes with a cleared environment.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;
using Tidefinder.Desktop.Tests.Window;

namespace Tidefinder.Desktop.Tests.Shipping;

/// <summary>
/// The archive a Linux player downloads: it holds what it promises, and the game starts from wherever it was
/// unpacked, through the menu entry its launcher installs, with nothing of the developer's machine around.
/// </summary>
public sealed class LinuxPackageTests(LinuxPackage package) : IClassFixture<LinuxPackage>
{
    private const string Folder = "Tidefinder-linux-x64/";
    /// <summary>
    /// Used as a full mask, so all three bits must be set: an entry with mode 0755 passes and one
    /// with 0744 fails.
    /// </summary>
    private const UnixFileMode AnyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    private static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256];
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    [SkippableFact]
    [SupportedOSPlatform("linux")]
    public void TheArchiveHoldsTheGameItsLicenceNoticesReadmeMenuEntryAndIcons()
    {
        // The skip has to come before package.Entries is read, because that first read publishes
        // and packs the whole game.
        Skip.IfNot(OperatingSystem.IsLinux(), "The Linux package is unpacked and checked with Linux's own tar.");
        IReadOnlyDictionary<string, UnixFileMode> entries = package.Entries;
        // With every entry under one folder, unpacking spills nothing into the directory the
        // player unpacks in.
        Assert.All(entries.Keys, name => Assert.StartsWith(Folder, name, StringComparison.Ordinal));
        foreach (string name in new[] { "LICENSE", "THIRD-PARTY-NOTICES.md", "README-PLAYER.txt", "tidefinder.desktop", "content/data/world.json", "Shaders/gold.fs", "libraylib.so" })
        {
            Assert.True(entries.ContainsKey(Folder + name), $"the archive has no {name}");
        }

        // The executable bit survives packing and unpacking, or the player cannot start anything.
        foreach (string program in new[] { "Tidefinder.Desktop", "tidefinder" })
        {
            Assert.True((entries[Folder + program] & AnyExecute) == AnyExecute, $"{program} is not executable in the archive: {entries[Folder + program]}");
            // Only the owner's bit is asked for here, since tar applies an ordinary user's umask
            // when unpacking and that may remove the group and other bits.
            Assert.True((File.GetUnixFileMode(Path.Combine(package.Unpacked, program)) & UnixFileMode.UserExecute) != 0, $"{program} is not executable once unpacked");
        }

        // Debug symbols and the runtime's debugger and crash-dump helpers are left out.
        Assert.DoesNotContain(entries.Keys, name => name.EndsWith(".pdb", StringComparison.Ordinal));
        Assert.DoesNotContain(Folder + "createdump", entries.Keys);
        Assert.DoesNotContain(Folder + "libmscordbi.so", entries.Keys);

        // Comparing the whole text with the repository's copy makes an outdated or cut-off licence
        // fail, where a check that the file exists would pass.
        Assert.Equal(File.ReadAllText(RepositoryFile("LICENSE")), File.ReadAllText(Path.Combine(package.Unpacked, "LICENSE")));
        Assert.Equal(File.ReadAllText(RepositoryFile("THIRD-PARTY-NOTICES.md")), File.ReadAllText(Path.Combine(package.Unpacked, "THIRD-PARTY-NOTICES.md")));

        foreach (int size in IconSizes)
        {
            string icon = Path.Combine(package.Unpacked, "icons", "hicolor", $"{size}x{size}", "apps", "tidefinder.png");
            // The size comes from the image's own header, so an icon of the wrong size filed under
            // the right folder fails.
            Assert.Equal((size, size), PngSize(icon));
        }

        Dictionary<string, string> entry = ReadDesktopEntry(Path.Combine(package.Unpacked, "tidefinder.desktop"));
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Tidefinder", entry["Name"]);
        Assert.Equal("tidefinder", entry["Icon"]);
        Assert.Contains("Game;", entry["Categories"], StringComparison.Ordinal);
        Assert.True(entry.ContainsKey("Exec"), "the menu entry has no Exec");

        string readme = File.ReadAllText(Path.Combine(package.Unpacked, "README-PLAYER.txt"));
        foreach (string library in new[] { "libgl1", "libasound2", "libasound2t64", "libx11-6", "libfontconfig1" })
        {
            Assert.Contains(library, readme, StringComparison.Ordinal);
        }

        foreach (string topic in new[] { "sudo apt install", "./tidefinder", ".local/share/Tidefinder", "Esc" })
        {
            Assert.Contains(topic, readme, StringComparison.Ordinal);
        }
    }

    [SkippableFact]
    public void TheUnpackedGameStartsFromItsMenuEntryInACleanEnvironment()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The Linux package starts only on Linux.");
        string? server = VirtualDisplay.FindServer();
        Skip.If(server is null, $"{VirtualDisplay.ServerName} is not installed, so there is no virtual display to start the packaged game on (install the xvfb package).");

        string home = package.Scratch("home");
        string data = package.Scratch("data");
        // Taken before the launcher first runs, so a file left behind by either the menu step or
        // the game shows up in the comparison at the end.
        string[] before = ListFiles(package.Unpacked);

        // The launcher puts the entry and icons into the player's own data folder, with this folder's path.
        AppRun added = Run(Path.Combine(package.Unpacked, "tidefinder"), ["--add-to-menu"], new() { ["HOME"] = home }, home);
        Assert.True(added.ExitCode == 0, added.ToString());
        string share = Path.Combine(home, ".local", "share");
        foreach (int size in IconSizes)
        {
            Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", "tidefinder.png")), $"no {size}px icon was installed");
        }

        // This reads the installed entry, not the one in the archive, because the installed one
        // has to carry the path of this particular unpacked folder.
        string exec = ReadDesktopEntry(Path.Combine(share, "applications", "tidefinder.desktop"))["Exec"];
        // The quotes belong to the desktop entry's syntax, while ProcessStartInfo wants a bare
        // file name. An Exec with arguments after the path would fail the equality below.
        string launcher = exec.Trim('"');
        Assert.Equal(Path.Combine(package.Unpacked, "tidefinder"), launcher);

        // Sound goes to ALSA's null device, so the machine's sound card (or its lack) plays no part.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), Audio.AlsaSandbox.NullDevice + "\n");
        AppRun run;
        // The display must outlive the game, so it is disposed only once Run has returned.
        using (VirtualDisplay display = VirtualDisplay.Start(server!))
        {
            // The frame limit lets the game end by itself with an exit code to check. The data
            // folder set here is also where the log is read from below.
            run = Run(
                launcher,
                [],
                new()
                {
                    ["DISPLAY"] = display.Name,
                    ["HOME"] = home,
                    ["TIDEFINDER_DATA_DIR"] = data,
                    ["TIDEFINDER_EXIT_AFTER_FRAMES"] = "5",
                },
                home);
        }

        Assert.True(run.ExitCode == Program.Success, run.ToString());
        Assert.True(run.StandardOutput.Length == 0 && run.StandardError.Length == 0, "a normal launch prints nothing: " + run);
        string[] log = File.ReadAllLines(Path.Combine(data, "tidefinder.log"));
        Assert.Contains(log, line => line.Contains(" INFO Start-up: first frame drawn ", StringComparison.Ordinal));

        // Everything the game writes goes to its data folder, never beside itself.
        Assert.Equal(before, ListFiles(package.Unpacked));
    }

    /// <summary>Runs a program with exactly the given environment and PATH, nothing inherited.</summary>
    private static AppRun Run(string program, string[] arguments, Dictionary<string, string> environment, string workingDirectory)
    {
        // Redirecting the output and changing the environment both require UseShellExecute to be
        // false.
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        // ArgumentList hands over each item as one argument, so a path with spaces needs no
        // quoting.
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        // Environment starts as a copy of the test process's own variables, so it must be emptied
        // before anything is added. PATH is set ahead of the loop, which lets a caller replace it.
        info.Environment.Clear();
        info.Environment["PATH"] = "/usr/local/bin:/usr/bin:/bin";
        foreach ((string name, string value) in environment)
        {
            info.Environment[name] = value;
        }

        return DesktopAppProcess.RunToExit(info, program, RunTimeout);
    }

    /// <summary>
    /// Lines without an equals sign, such as blank ones, are passed over. The split is at the first
    /// equals sign, so "Exec=a=b" gives the key Exec and the value "a=b". All keys go into one
    /// dictionary, so a key repeated anywhere in the file fails the test.
    /// </summary>
    private static Dictionary<string, string> ReadDesktopEntry(string path)
    {
        string[] lines = File.ReadAllLines(path);
        Assert.Equal("[Desktop Entry]", lines[0]);
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in lines.Skip(1).Where(line => line.Contains('=', StringComparison.Ordinal)))
        {
            int equals = line.IndexOf('=', StringComparison.Ordinal);
            Assert.True(keys.TryAdd(line[..equals], line[(equals + 1)..]), $"{line[..equals]} appears twice in {path}");
        }

        return keys;
    }

    /// <summary>The width and height a PNG's header gives, after checking it is one.</summary>
    private static (int Width, int Height) PngSize(string path)
    {
        Assert.True(File.Exists(path), $"no icon {path}");
        byte[] bytes = File.ReadAllBytes(path);
        // The 8-byte signature and the 25-byte IHDR chunk make 33 bytes, so a longer file is
        // certain to hold every offset read below.
        Assert.True(bytes.Length > 33 && bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), $"{path} is not a PNG");
        Assert.Equal("IHDR", Encoding.ASCII.GetString(bytes, 12, 4));
        // IHDR's data begins at byte 16 with the width, followed by the height at byte 20, both
        // big-endian: the bytes 0, 0, 1, 0 read as 256.
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    /// <summary>
    /// Directory.GetFiles promises no order, so the paths are sorted to make two listings of an
    /// unchanged folder compare equal.
    /// </summary>
    private static string[] ListFiles(string folder)
    {
        string[] files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest one holding Tidefinder.slnx. Parent is
    /// null at the file system's root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryFile(string name)
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tidefinder.slnx")))
            {
                return Path.Combine(folder.FullName, name);
            }
        }

        throw new InvalidOperationException("The tests do not run inside the repository.");
    }
}
