using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tidefinder.Desktop.Host;
using Tidefinder.Desktop.RaylibBackend;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Testing;

namespace Tidefinder.Bench;

/// <summary>
/// The game's drawing against a bare raylib window's. The real scene plays a run in a window of the
/// game's default size, drawn by the game's own renderer, and each frame is timed from its first draw
/// call to the end of its buffer swap (with no frame cap, so the swap waits only for the drawing). The
/// bare window then draws as many textured quads covering the same area a frame, from one mipmapped
/// texture, timed the same way. The line gives both means, their ratio, and what the game asked of the
/// GPU a frame: quads, texture changes (each a draw call) and batch flushes, and the art's atlas pages
/// with the time packing them took (once, before the first frame).
/// </summary>
internal static class DrawBenchmark
{
    public const string Argument = "draw";

    /// <summary>The bare window's own argument for this benchmark.</summary>
    public const string BareArgument = "draw";

    private const int Width = 540;
    private const int Height = 960;
    private const int WarmUpFrames = 240;
    private const int MeasuredFrames = 600;
    private const float FrameSeconds = 1f / 60f;

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public static int Run()
    {
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("draw: needs a display, and neither DISPLAY nor WAYLAND_DISPLAY is set (run it in a desktop session or under a virtual X server, e.g. xvfb-run).");
            return 2;
        }

        GameFigures game = MeasureGame();
        if (MeasureBare(game) is not { } bareMicroseconds)
        {
            return 1;
        }

        double rss;
        using (Process self = Process.GetCurrentProcess())
        {
            rss = self.PeakWorkingSet64 / (1024.0 * 1024.0);
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"draw: game_us={game.Microseconds:F0} bare_us={bareMicroseconds:F0} ratio={game.Microseconds / bareMicroseconds:F2} quads={game.Quads:F0} texture_changes={game.TextureChanges:F1} flushes={game.Flushes:F1} area_px={game.Area:F0} peak_rss_mb={rss:F0} atlas_pages={game.Pages} pack_ms={game.PackMilliseconds:F0}"));
        return 0;
    }

    private static GameFigures MeasureGame()
    {
        var view = GameViewport.Fit(Width, Height);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tidefinder draw bench");
        try
        {
            using var media = new HeadlessMedia(RepositoryContent.Folder, new ConsoleLog(), bakeFont: true, pixelsPerUnit: ArtDensity.ForView(view));
            using var game = new HeadlessGame(media, new HeadlessGameOptions { FrameSeconds = FrameSeconds, ViewWidth = view.Width, ViewHeight = view.Height });
            var hand = new Hand(game);
            ShaderLibrary shaders = ShaderLibrary.Load(Path.Combine(AppContext.BaseDirectory, ShaderLibrary.FolderName), media.Log);
            var textures = new SpriteTextures(media.Log, glyphsAsOneChannel: shaders.Find(TextSystem.ShaderName) is not null);
            var renderer = new RaylibRenderer(textures, shaders);
            try
            {
                long packStart = Stopwatch.GetTimestamp();
                textures.Pack(media.Sprites.Sprites);
                double packMilliseconds = Stopwatch.GetElapsedTime(packStart).TotalMilliseconds;
                int frame = 0;
                for (int warm = 0; warm < WarmUpFrames || !game.IsPlaying; warm++, frame++)
                {
                    hand.Move(frame);
                    game.Harness.Step();
                    renderer.DrawScene(game.Scene.RenderList, view);
                    RaylibRenderer.EndWindow();
                }

                long ticks = 0;
                double quads = 0;
                double changes = 0;
                double flushes = 0;
                double area = 0;
                for (int measured = 0; measured < MeasuredFrames; measured++, frame++)
                {
                    hand.Move(frame);
                    game.Harness.Step();
                    area += DrawnArea(game.Scene.RenderList, view);
                    long start = Stopwatch.GetTimestamp();
                    renderer.DrawScene(game.Scene.RenderList, view);
                    RaylibRenderer.EndWindow();
                    ticks += Stopwatch.GetTimestamp() - start;
                    DrawCounts counts = renderer.LastFrame;
                    quads += counts.Quads;
                    changes += counts.TextureChanges;
                    flushes += counts.Flushes;
                }

                double microseconds = ticks * 1e6 / Stopwatch.Frequency / MeasuredFrames;
                return new GameFigures(microseconds, quads / MeasuredFrames, changes / MeasuredFrames, flushes / MeasuredFrames, area / MeasuredFrames, textures.PageCount, packMilliseconds);
            }
            finally
            {
                textures.Dispose();
                shaders.Dispose();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The pixels the list's visible items cover in the view, overlaps counted each time.</summary>
    private static double DrawnArea(RenderList list, GameViewport view)
    {
        Matrix3x2 worldToView = ViewGeometry.WorldToView(list, view);
        double area = 0;
        foreach (ref readonly RenderItem item in list.Items)
        {
            if (item.Color.A <= 0f)
            {
                continue;
            }

            Matrix3x2 toView = ViewGeometry.ItemToView(item, worldToView);
            area += Math.Abs(toView.GetDeterminant()) * item.Size.X * item.Size.Y;
        }

        return area;
    }

    private static double? MeasureBare(GameFigures game)
    {
        string bare = StartupBenchmark.Executable("Tidefinder.BareWindow");
        var start = new ProcessStartInfo(bare)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[]
        {
            BareArgument,
            ((int)Math.Round(game.Quads)).ToString(CultureInfo.InvariantCulture),
            ((long)Math.Round(game.Area)).ToString(CultureInfo.InvariantCulture),
            (WarmUpFrames + MeasuredFrames).ToString(CultureInfo.InvariantCulture),
            WarmUpFrames.ToString(CultureInfo.InvariantCulture),
        })
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("The bare window could not be started.");
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(Timeout) || process.ExitCode != 0
            || !double.TryParse(output.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double microseconds))
        {
            Console.Error.WriteLine($"draw: the bare window did not report its draw time (output: '{output.Trim()}').");
            return null;
        }

        return microseconds;
    }

    private readonly record struct GameFigures(double Microseconds, double Quads, double TextureChanges, double Flushes, double Area, int Pages, double PackMilliseconds);
}
