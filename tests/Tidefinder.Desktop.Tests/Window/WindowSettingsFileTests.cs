/*
 * Saves and loads window settings through WindowSettingsFile in a temporary folder, and checks
 * both the result and what was logged. Files made by NewFile share one folder and one
 * RecordingLog, so a test can save with one instance, load with another and still see each
 * message. Bad input must yield the default window plus one log line, never an exception. The last
 * test needs no file and checks only the arithmetic of FitInside.
 */
using Tidefinder.Desktop.Host;

namespace Tidefinder.Desktop.Tests.Window;

public sealed class WindowSettingsFileTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tidefinder-window-");
    private readonly RecordingLog log = new();

    public void Dispose() => folder.Delete(recursive: true);

    [Theory]
    [InlineData(540, 960, null, null, false)]
    [InlineData(1280, 720, -1900, 40, true)] // a window on a monitor left of the primary one
    public void SavedSettingsComeBackAsTheyWere(int width, int height, int? x, int? y, bool fullscreen)
    {
        var settings = new WindowSettings(width, height, x, y, fullscreen);

        Assert.True(NewFile().Save(settings));

        // A new instance loads, so the values must have come from the disk and not from memory
        // kept by the one that saved.
        Assert.Equal(settings, NewFile().Load());
        Assert.Empty(log.Lines);
        // A finished save must leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(folder.FullName, "*.tmp"));
    }

    [Fact]
    public void AFirstStartOpensTheDefaultWindowQuietly()
    {
        // The folder exists but holds no file: that is normal on a first start, so unlike a
        // damaged file it must log nothing.
        Assert.Equal(WindowSettings.Default, NewFile().Load());
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The cases run from broken or cut-off JSON, through valid JSON of the wrong shape or type, to
    /// a missing width, sizes and positions out of range, and an x without its y.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"width\": 540, \"height\": 960")]
    [InlineData("null")]
    [InlineData("[540, 960]")]
    [InlineData("{\"width\": \"wide\", \"height\": 960}")]
    [InlineData("{\"height\": 960}")]
    [InlineData("{\"width\": 100, \"height\": 960}")]
    [InlineData("{\"width\": 540, \"height\": 99999}")]
    [InlineData("{\"width\": 540, \"height\": 960, \"x\": 20}")]
    [InlineData("{\"width\": 540, \"height\": 960, \"x\": 20, \"y\": 2000000}")]
    [InlineData("{\"width\": 540, \"height\": 960, \"fullscreen\": \"yes\"}")]
    public void ADamagedFileOpensTheDefaultWindowAndSaysWhy(string text)
    {
        WindowSettingsFile file = NewFile();
        File.WriteAllText(file.Path, text);

        Assert.Equal(WindowSettings.Default, file.Load());
        string line = Assert.Single(log.Lines);
        Assert.Contains(file.Path, line, StringComparison.Ordinal);
        Assert.Contains("damaged", line, StringComparison.Ordinal);
    }

    [Fact]
    public void AnOversizedFileIsNotReadWhole()
    {
        WindowSettingsFile file = NewFile();
        // Trailing spaces are legal JSON, so the text itself is sound and only its length, a
        // little over 10,000 bytes, gives a reason to refuse it.
        File.WriteAllText(file.Path, "{\"width\": 540, \"height\": 960}" + new string(' ', 10_000));

        Assert.Equal(WindowSettings.Default, file.Load());
        Assert.Contains("bytes long", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void AFailedSaveIsLoggedNotThrown()
    {
        // A data folder that is really a file: nothing can be written beneath it.
        string notAFolder = Path.Combine(folder.FullName, "occupied");
        File.WriteAllText(notAFolder, "");
        var file = new WindowSettingsFile(notAFolder, log);

        Assert.False(file.Save(WindowSettings.Default));
        Assert.Contains("Cannot save", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    /// <summary>
    /// For 1366 × 768 the height decides: 768 / 960 = 0.8, and 540 × 0.8 = 432. For 800 × 600 the
    /// scale is 600 / 4000 = 0.15, which would make the width 300, so it is held at 360 and the
    /// aspect gives way.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)] // fits: unchanged
    [InlineData(540, 960, 1366, 768, 432, 768)] // a short laptop: shrunk, aspect kept
    [InlineData(2000, 4000, 800, 600, 360, 600)] // never below the minimum size
    [InlineData(540, 960, 0, 0, 540, 960)] // no monitor known: unchanged
    public void AWindowLargerThanTheMonitorIsShrunkToFit(int width, int height, int monitorWidth, int monitorHeight, int fittedWidth, int fittedHeight)
    {
        WindowSettings fitted = new WindowSettings(width, height, 10, 20, false).FitInside(monitorWidth, monitorHeight);

        // The position 10, 20 must come through unchanged, as only the size is fitted.
        Assert.Equal(new WindowSettings(fittedWidth, fittedHeight, 10, 20, false), fitted);
    }

    private WindowSettingsFile NewFile() => new(folder.FullName, log);
}
