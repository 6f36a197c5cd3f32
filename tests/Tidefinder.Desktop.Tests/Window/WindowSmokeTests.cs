using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tidefinder.Desktop.Host;
using Tidefinder.Desktop.RaylibBackend;
using Tidefinder.Desktop.Services;

namespace Tidefinder.Desktop.Tests.Window;

/// <summary>
/// The real game in a real window on a private virtual display: it draws its art (sand and sea where the
/// beach is), keeps the portrait view letterboxed in a landscape window, ignores Esc as a reason to quit,
/// starts a run from the menu's play button and scrolls the beach, remembers the window, records its frames when asked,
/// starts without a fault worth logging (shaders that fail to link, missing art or sound would be), and
/// exits cleanly on request.
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    // Landscape, so the portrait view must leave bars on both sides.
    private const int WindowWidth = 900;
    private const int WindowHeight = 600;

    // The first shot only tells the test that frames are being drawn, so keys sent after it are read.
    private const int ReadyShot = 2;
    private const int FirstShot = 60;
    private const int SecondShot = 120;
    private const int ExitFrame = 130;

    // The play button's centre, as a fraction of the view's height from its top.
    private const float PlayButtonFromTop = 0.7f;

    // The window reads whether a key is down once a frame, so a key is held for several frames.
    private static readonly TimeSpan KeyHold = TimeSpan.FromMilliseconds(200);

    // A generous bound on a run of a few seconds, so a hung window fails instead of stalling CI.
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
        string? xdotool = VirtualDisplay.FindExecutable("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed, so no key can start a run in the window (install the xdotool package).");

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
                    [HostTestHooks.ScreenshotFramesVariable] = $"{ReadyShot},{FirstShot},{SecondShot}",
                    [HostTestHooks.ExitAfterFramesVariable] = $"{ExitFrame}",
                    [FrameStatsWriter.Variable] = stats,
                    ["HOME"] = home,
                    ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
                    ["XDG_CACHE_HOME"] = Path.Combine(home, ".cache"),
                    ["PULSE_SERVER"] = "unix:" + Path.Combine(home, "no-sound-server"),
                },
                RunTimeout,
                () => StartARunOnceTheGameDraws(xdotool!, display.Name, shots));
        }

        // Esc arrived long before the last screenshot: had it closed the window, that would be missing.
        // The play button started a run in between, so the beach scrolls under the detector from shot to shot.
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

        // The tap on play started a run, whatever else moves on the menu: only a run reports its start.
        string analytics = Path.Combine(data, JsonLinesAnalyticsService.FileName);
        Assert.True(File.Exists(analytics) && File.ReadLines(analytics).Any(line => line.Contains("\"event\":\"game_start\"", StringComparison.Ordinal)), "the tap on play started no run");

        // The window comes back as it was; the start-up is reported and nothing went wrong enough to be logged.
        Assert.Equal(wide, settingsFile.Load());
        string[] log = File.ReadAllLines(Path.Combine(data, "tidefinder.log"));
        Assert.Contains(log, line => line.Contains(" INFO Start-up: first frame drawn ", StringComparison.Ordinal));
        Assert.DoesNotContain(log, line => !line.Contains(" INFO ", StringComparison.Ordinal));

        AssertOneLinePerFrame(File.ReadAllLines(stats));
    }

    /// <summary>
    /// On a machine without a sound card the native libraries have plenty to say at every launch; all of it
    /// goes to the log at its level, and the terminal stays empty.
    /// </summary>
    [SkippableFact]
    public void ALaunchWithoutASoundCardPrintsNothingOnTheTerminal()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The launch runs on a virtual X display, which only Linux has here.");
        string? server = VirtualDisplay.FindServer();
        Skip.If(server is null, $"{VirtualDisplay.ServerName} is not installed, so there is no virtual display to open the window on (install the xvfb package).");

        string data = Directory.CreateDirectory(Path.Combine(folder.FullName, "quiet")).FullName;
        string home = Directory.CreateDirectory(Path.Combine(folder.FullName, "no-card-home")).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 99 }\n");
        AppRun run;
        using (VirtualDisplay display = VirtualDisplay.Start(server!))
        {
            run = DesktopAppProcess.Run(
                new Dictionary<string, string>
                {
                    ["DISPLAY"] = display.Name,
                    ["TIDEFINDER_DATA_DIR"] = data,
                    [HostTestHooks.ExitAfterFramesVariable] = "5",
                    ["HOME"] = home,
                    ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
                    ["XDG_CACHE_HOME"] = Path.Combine(home, ".cache"),
                    ["PULSE_SERVER"] = "unix:" + Path.Combine(home, "no-sound-server"),
                },
                RunTimeout);
        }

        Assert.True(run.ExitCode == Program.Success, run.ToString());
        Assert.True(run.StandardOutput.Length == 0 && run.StandardError.Length == 0, run.ToString());
        string[] log = File.ReadAllLines(Path.Combine(data, "tidefinder.log"));
        Assert.Contains(log, line => line.Contains(" WARN No audio device could be opened", StringComparison.Ordinal));
        Assert.Contains(log, line => line.Contains(" WARN raylib: AUDIO:", StringComparison.Ordinal));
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
    /// Esc is the game's pause key, and raylib's default quit key; Enter starts a run from the menu. Both
    /// are held once the game draws frames (a key pressed while the art is still loading would be missed),
    /// Esc first, so the run it would pause has not begun.
    /// </summary>
    private static void StartARunOnceTheGameDraws(string xdotool, string display, string shots)
    {
        string window = RunTool(xdotool, display, "search", "--sync", "--name", RaylibWindow.Title).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        string ready = Path.Combine(shots, $"frame-{ReadyShot:D4}.png");
        var waited = Stopwatch.StartNew();
        while (!File.Exists(ready))
        {
            Assert.True(waited.Elapsed < KeyTimeout, $"the game drew no frame {ReadyShot} within {KeyTimeout.TotalSeconds} s.");
            Thread.Sleep(20);
        }

        RunTool(xdotool, display, "keydown", "--window", window, "Escape");
        Thread.Sleep(KeyHold);
        RunTool(xdotool, display, "keyup", "--window", window, "Escape");

        // The menu's play button, tapped where the letterboxed view draws it: the pointer is moved onto it
        // first, then pressed and let go at once, as a touchpad's tap does, inside a single frame.
        GameViewport view = GameViewport.Fit(WindowWidth, WindowHeight);
        int x = (int)(view.X + (view.Width / 2f));
        int y = (int)(view.Y + (view.Height * PlayButtonFromTop));
        RunTool(xdotool, display, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        RunTool(xdotool, display, "click", "1");
    }

    private static string RunTool(string xdotool, string display, params string[] arguments)
    {
        var info = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        info.Environment["DISPLAY"] = display;
        using Process tool = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start.");
        if (!tool.WaitForExit(KeyTimeout))
        {
            tool.Kill(entireProcessTree: true);
            Assert.Fail($"xdotool {string.Join(' ', arguments)} did not finish within {KeyTimeout.TotalSeconds} s.");
        }

        string output = tool.StandardOutput.ReadToEnd();
        Assert.True(tool.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {tool.StandardError.ReadToEnd()}");
        return output;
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
