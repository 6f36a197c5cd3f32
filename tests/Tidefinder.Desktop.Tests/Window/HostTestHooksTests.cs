/*
 * Checks how the host's test variables are read: which frames get a screenshot, where it goes, and
 * after which frame the game exits. Variables stands in for the process environment, so the tests
 * change no global state, and RecordingLog shows what was rejected.
 */
using Tidefinder.Desktop.Host;

namespace Tidefinder.Desktop.Tests.Window;

public sealed class HostTestHooksTests
{
    private readonly RecordingLog log = new();

    /// <summary>
    /// Frames come back sorted, trimmed and without duplicates, and a repeat is not logged: " 90 ,
    /// 30,30 " gives 30 and 90. Each entry that is not a positive number costs one log line, so
    /// "5,x,-1,0,7" logs three.
    /// </summary>
    [Theory]
    [InlineData("30,90", "", new[] { 30, 90 }, 0)]
    [InlineData(" 90 , 30,30 ", "", new[] { 30, 90 }, 0)]
    [InlineData("5,x,-1,0,7", "", new[] { 5, 7 }, 3)]
    [InlineData("", "120", new int[0], 0)]
    [InlineData("", "soon", new int[0], 1)]
    [InlineData("", "0", new int[0], 1)]
    public void ReadsTheFramesAndLogsWhatItLeavesOut(string frames, string exitAfter, int[] expectedFrames, int expectedLogLines)
    {
        string folder = Path.Combine(Path.GetTempPath(), "shots");
        HostTestHooks hooks = HostTestHooks.Read(Variables(folder, frames, exitAfter), log);

        Assert.Equal(expectedFrames, hooks.ScreenshotFrames);
        Assert.Equal(expectedLogLines, log.Lines.Count);
        foreach (int frame in expectedFrames)
        {
            Assert.True(hooks.WantsScreenshot(frame));
        }

        // Tries a frame that was not asked for: one past the last, or frame 1 when there are none.
        Assert.False(hooks.WantsScreenshot(expectedFrames.Length == 0 ? 1 : expectedFrames[^1] + 1));
        Assert.StartsWith(folder, hooks.ScreenshotPath(30), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("120", 119, false)]
    [InlineData("120", 120, true)]
    [InlineData("", 100_000, false)]
    public void ExitsOnlyOnceTheFrameIsReached(string exitAfter, int frame, bool exits)
    {
        HostTestHooks hooks = HostTestHooks.Read(Variables(null, "", exitAfter), log);

        Assert.Equal(exits, hooks.ShouldExitAfter(frame));
    }

    [Fact]
    public void FramesWithoutAFolderTakeNoScreenshots()
    {
        HostTestHooks hooks = HostTestHooks.Read(Variables(null, "30", ""), log);

        Assert.False(hooks.WantsScreenshot(30));
        Assert.Contains(HostTestHooks.ScreenshotFolderVariable, Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    /// <summary>
    /// A null result means the variable is unset, as with the real environment.
    /// </summary>
    private static Func<string, string?> Variables(string? folder, string frames, string exitAfter) => name => name switch
    {
        HostTestHooks.ScreenshotFolderVariable => folder,
        HostTestHooks.ScreenshotFramesVariable => frames,
        HostTestHooks.ExitAfterFramesVariable => exitAfter,
        _ => null,
    };
}
