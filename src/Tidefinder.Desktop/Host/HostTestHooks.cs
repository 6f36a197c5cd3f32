using System.Globalization;
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// What an automated run asks of the window, read once from the environment (the game has no command
/// line): screenshots of chosen frames into a folder, and a clean exit after a number of frames. Frames
/// are counted from 1, the first frame drawn. A value that does not parse is logged and left out, so a
/// typo in a test shows in the log rather than as a silently different run.
/// </summary>
internal sealed class HostTestHooks
{
    public const string ScreenshotFolderVariable = "TIDEFINDER_SCREENSHOTS";
    public const string ScreenshotFramesVariable = "TIDEFINDER_SCREENSHOT_FRAMES";
    public const string ExitAfterFramesVariable = "TIDEFINDER_EXIT_AFTER_FRAMES";

    private readonly int[] _screenshotFrames;

    private HostTestHooks(string? screenshotFolder, int[] screenshotFrames, int? exitAfterFrames)
    {
        ScreenshotFolder = screenshotFolder;
        this._screenshotFrames = screenshotFrames;
        ExitAfterFrames = exitAfterFrames;
    }

    public static HostTestHooks None { get; } = new(null, [], null);

    public string? ScreenshotFolder { get; }

    public IReadOnlyList<int> ScreenshotFrames => _screenshotFrames;

    public int? ExitAfterFrames { get; }

    public static HostTestHooks Read(Func<string, string?> variable, ILog log)
    {
        ArgumentNullException.ThrowIfNull(variable);
        ArgumentNullException.ThrowIfNull(log);

        string? folder = variable(ScreenshotFolderVariable);
        folder = string.IsNullOrWhiteSpace(folder) ? null : Path.GetFullPath(folder);
        int[] frames = ReadFrames(variable(ScreenshotFramesVariable), log);
        if (folder is null && frames.Length > 0)
        {
            log.Write(LogLevel.Warning, $"{ScreenshotFramesVariable} is set without {ScreenshotFolderVariable}; no screenshots are taken.");
            frames = [];
        }

        int? exitAfter = null;
        string? exitText = variable(ExitAfterFramesVariable);
        if (!string.IsNullOrWhiteSpace(exitText))
        {
            if (TryParseFrame(exitText, out int frame))
            {
                exitAfter = frame;
            }
            else
            {
                log.Write(LogLevel.Warning, $"{ExitAfterFramesVariable}=\"{exitText}\" is not a frame number (1 or more); the game runs until closed.");
            }
        }

        return new HostTestHooks(folder, frames, exitAfter);
    }

    public bool WantsScreenshot(int frame) => Array.BinarySearch(_screenshotFrames, frame) >= 0;

    public string ScreenshotPath(int frame) =>
        Path.Combine(ScreenshotFolder ?? ".", string.Create(CultureInfo.InvariantCulture, $"frame-{frame:D4}.png"));

    public bool ShouldExitAfter(int frame) => frame >= ExitAfterFrames;

    private static int[] ReadFrames(string? text, ILog log)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return [];
        }

        var frames = new SortedSet<int>();
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (TryParseFrame(part, out int frame))
            {
                frames.Add(frame);
            }
            else
            {
                log.Write(LogLevel.Warning, $"{ScreenshotFramesVariable} lists \"{part}\", which is not a frame number (1 or more); it is left out.");
            }
        }

        return [.. frames];
    }

    private static bool TryParseFrame(string text, out int frame) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out frame) && frame >= 1;
}
