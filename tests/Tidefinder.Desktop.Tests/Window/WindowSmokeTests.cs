using System.Diagnostics;
using Raylib_cs;
using Tidefinder.Desktop.Host;

namespace Tidefinder.Desktop.Tests.Window;

/// <summary>
/// The real game in a real window on a private virtual display: it draws its art (sand and sea where the
/// beach is) in frames that change, keeps the portrait view letterboxed in a landscape window, ignores
/// Esc as a reason to quit, remembers the window, records its frames when asked, starts without a fault
/// worth logging (shaders that fail to link, missing art or sound would be), and exits cleanly on request.
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    // Landscape, so the portrait view must leave bars on both sides.
    private const int WindowWidth = 900;
    private const int WindowHeight = 600;
    private const int FirstShot = 20;
    private const int SecondShot = 80;
    private const int ExitFrame = 90;

    // A generous bound on a run of well under two seconds, so a hung window fails instead of stalling CI.
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan KeyTimeout = TimeSpan.FromSeconds(15);

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tidefinder-smoke-");

    public void Dispose() => folder.Delete(recursive: true);

    [SkippableFact]
    public void DrawsMovingFramesInALetterboxedViewAndExitsCleanly()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The window smoke test runs on a virtual X display, which only Linux has here.");
        string? server = VirtualDisplay.FindServer();
        Skip.If(server is null, $"{VirtualDisplay.ServerName} is not installed, so there is no virtual display to open the window on (install the xvfb package).");

        string data = Directory.CreateDirectory(Path.Combine(folder.FullName, "data")).FullName;
        string shots = Path.Combine(folder.FullName, "shots");
        string stats = Path.Combine(folder.FullName, "frames.csv");

        // Sound goes to ALSA's null device: the surf plays, nothing is heard, and no missing device is logged.
        string home = Directory.CreateDirectory(Path.Combine(folder.FullName, "home")).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), Audio.AlsaSandbox.NullDevice + "\n");
        var wide = new WindowSettings(WindowWidth, WindowHeight, 40, 30, false);
        var settingsFile = new WindowSettingsFile(data, new RecordingLog());
        Assert.True(settingsFile.Save(wide));

        AppRun run;
        using (VirtualDisplay display = VirtualDisplay.Start(server!))
        {
            run = DesktopAppProcess.Run(
                new Dictionary<string, string>
                {
                    ["DISPLAY"] = display.Name,
                    ["TIDEFINDER_DATA_DIR"] = data,
                    [HostTestHooks.ScreenshotFolderVariable] = shots,
                    [HostTestHooks.ScreenshotFramesVariable] = $"{FirstShot},{SecondShot}",
                    [HostTestHooks.ExitAfterFramesVariable] = $"{ExitFrame}",
                    [FrameStatsWriter.Variable] = stats,
                    ["HOME"] = home,
                    ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
                    ["PULSE_SERVER"] = "unix:" + Path.Combine(home, "no-sound-server"),
                },
                RunTimeout,
                () => PressEscapeOnceTheWindowShows(display.Name));
        }

        // Esc arrived long before the last screenshot: had it closed the window, that would be missing.
        Assert.True(run.ExitCode == Program.Success, run.ToString());
        Color[,] first = LoadPixels(Path.Combine(shots, $"frame-{FirstShot:D4}.png"));
        Color[,] second = LoadPixels(Path.Combine(shots, $"frame-{SecondShot:D4}.png"));
        GameViewport view = GameViewport.Fit(WindowWidth, WindowHeight);
        Assert.True(view.X > 0, "the test window must be wide enough for bars");

        int changed = 0;
        for (int y = 0; y < WindowHeight; y++)
        {
            for (int x = 0; x < WindowWidth; x++)
            {
                bool inView = x >= view.X && x < view.X + view.Width;
                foreach (Color[,] shot in new[] { first, second })
                {
                    Assert.True(IsBackdrop(shot[x, y]) != inView, $"pixel {x},{y} is {Describe(shot[x, y])}; the view spans x {view.X} to {view.X + view.Width - 1}");
                }

                if (inView && !first[x, y].Equals(second[x, y]))
                {
                    changed++;
                }
            }
        }

        // Each moving sprite covers a few thousand pixels; a frozen scene would change none.
        Assert.True(changed > 1000, $"only {changed} pixels of the view changed between frames {FirstShot} and {SecondShot}");

        // The beach is mostly sand with a strip of sea; a view without its art (or drawn in the wrong
        // colours, as a broken blend or shader would) has neither in these amounts.
        foreach (Color[,] shot in new[] { first, second })
        {
            (int sand, int sea) = CountBeach(shot, view);
            int area = view.Width * view.Height;
            Assert.True(sand > area * 2 / 5, $"only {sand} of {area} view pixels are sand-coloured");
            Assert.True(sea > area / 20, $"only {sea} of {area} view pixels are sea-coloured");
        }

        // The window comes back as it was; the start-up is reported and nothing went wrong enough to be logged.
        Assert.Equal(wide, settingsFile.Load());
        string[] log = File.ReadAllLines(Path.Combine(data, "tidefinder.log"));
        Assert.Contains(log, line => line.Contains(" INFO Start-up: first frame drawn ", StringComparison.Ordinal));
        Assert.DoesNotContain(log, line => !line.Contains(" INFO ", StringComparison.Ordinal));

        AssertOneLinePerFrame(File.ReadAllLines(stats));
    }

    [SkippableTheory]
    [InlineData(null, null)] // a bare terminal or a service
    [InlineData(":65000", null)] // a display that is not there
    [InlineData(null, "wayland-0")] // Wayland without XWayland
    public void WithoutAUsableDisplayItSaysSoInOneLineAndFails(string? display, string? wayland)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Only on Linux does the game find its display through DISPLAY and WAYLAND_DISPLAY.");
        var environment = new Dictionary<string, string> { ["TIDEFINDER_DATA_DIR"] = Path.Combine(folder.FullName, "data") };
        if (display is not null)
        {
            environment["DISPLAY"] = display;
        }

        if (wayland is not null)
        {
            environment["WAYLAND_DISPLAY"] = wayland;
        }

        AppRun run = DesktopAppProcess.Run(environment, RunTimeout);

        Assert.True(run.ExitCode == Program.NoDisplay, run.ToString());
        string line = Assert.Single(run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("display", line, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Esc is the game's pause key, and raylib's default quit key. xdotool waits for the window to be
    /// mapped, then sends the key to it; where xdotool is missing the rest of the test still runs.
    /// </summary>
    private static void PressEscapeOnceTheWindowShows(string display)
    {
        string? xdotool = VirtualDisplay.FindExecutable("xdotool");
        if (xdotool is null)
        {
            return;
        }

        var info = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in new[] { "search", "--sync", "--name", RaylibWindow.Title, "key", "--window", "%1", "Escape" })
        {
            info.ArgumentList.Add(argument);
        }

        info.Environment["DISPLAY"] = display;
        using Process tool = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start.");
        if (!tool.WaitForExit(KeyTimeout))
        {
            tool.Kill(entireProcessTree: true);
            Assert.Fail($"xdotool found no window named {RaylibWindow.Title} within {KeyTimeout.TotalSeconds} s.");
        }

        Assert.True(tool.ExitCode == 0, $"xdotool failed: {tool.StandardError.ReadToEnd()}");
    }

    private static Color[,] LoadPixels(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot {path}");
        Image image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((WindowWidth, WindowHeight), (image.Width, image.Height));
            var pixels = new Color[image.Width, image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    pixels[x, y] = Raylib.GetImageColor(image, x, y);
                }
            }

            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static (int Sand, int Sea) CountBeach(Color[,] shot, GameViewport view)
    {
        int sand = 0;
        int sea = 0;
        for (int y = view.Y; y < view.Y + view.Height; y++)
        {
            for (int x = view.X; x < view.X + view.Width; x++)
            {
                Color pixel = shot[x, y];

                // The palette's sands run from pale (251, 232, 184) to wet (214, 164, 94): warm, red over green over blue.
                if (pixel.R >= 190 && pixel.R > pixel.G && pixel.G > pixel.B + 30 && pixel.B >= 60)
                {
                    sand++;
                }

                // Its seas are bright blues, unlike the dark teal the view is cleared with.
                if (pixel.B >= 150 && pixel.B > pixel.R + 60)
                {
                    sea++;
                }
            }
        }

        return (sand, sea);
    }

    private static void AssertOneLinePerFrame(string[] lines)
    {
        Assert.Equal(FrameStatsWriter.Header, lines[0]);
        Assert.Equal(ExitFrame + 1, lines.Length);
        for (int frame = 1; frame <= ExitFrame; frame++)
        {
            long[] fields = Array.ConvertAll(lines[frame].Split(','), long.Parse);
            Assert.Equal(5, fields.Length);
            Assert.Equal(frame, fields[0]);

            // Update, list and draw are parts of the frame, so none can exceed it.
            Assert.All(fields[1..4], part => Assert.InRange(part, 0, fields[4]));
        }
    }

    private static bool IsBackdrop(Color pixel)
    {
        Color backdrop = RaylibRenderer.Backdrop;
        return pixel.R == backdrop.R && pixel.G == backdrop.G && pixel.B == backdrop.B;
    }

    private static string Describe(Color pixel) => $"({pixel.R}, {pixel.G}, {pixel.B})";
}
