/*
 * Loads sound libraries from a temporary folder of small JSON files and checks that bad or missing
 * content ends in silence and a log line instead of an exception. Write puts files in the folder
 * before LoadFolder reads it, and LineLog collects the messages. Each test has its own folder and
 * log, and Dispose removes the folder afterwards.
 */
using Tidefinder.Engine.Audio;

namespace Tidefinder.Engine.Tests.Audio;

public sealed class SoundLibraryTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tidefinder-library-");
    private readonly LineLog log = new();

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void EveryFileBecomesAClipAndABrokenOneStandsInAsSilenceWithOneLogLine()
    {
        Write("blip", """{ "wave": "sine", "sustain": 0.05 }""");
        Write("waves", """{ "mode": "surf", "loopSegment": 1, "crossfade": 0.2 }""");
        Write("broken", """{ "wave": "kazoo" }""");

        SoundLibrary library = SoundLibrary.LoadFolder(folder.FullName, log);

        // Sorted first, so the test does not depend on the order in which the library lists its
        // names.
        Assert.Equal(["blip", "broken", "waves"], library.Names.Order(StringComparer.Ordinal));
        Assert.True(Pcm.Peak(library.Get("blip").Samples) > 0.1);
        Assert.True(library.Get("waves").IsLoop);
        // The broken file keeps its name in the library, so a lookup still yields a clip, only a
        // silent one.
        Assert.Equal(0.0, Pcm.Peak(library.Get("broken").Samples));
        string line = Assert.Single(log.Lines);
        Assert.Contains("broken.json", line, StringComparison.Ordinal);
        Assert.Contains("'wave'", line, StringComparison.Ordinal);
    }

    [Fact]
    public void ANameWithNoFileIsSilentAndReportedOnce()
    {
        SoundLibrary library = SoundLibrary.LoadFolder(folder.FullName, log);

        AudioClip first = library.Get("missing");
        AudioClip second = library.Get("missing");

        Assert.Same(first, second);
        Assert.Equal(0.0, Pcm.Peak(first.Samples));
        Assert.Contains("'missing'", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFolderGivesAnEmptyLibraryAndALogLine()
    {
        SoundLibrary library = SoundLibrary.LoadFolder(Path.Combine(folder.FullName, "nowhere"), log);

        Assert.Equal(0, library.Count);
        Assert.Single(log.Lines);
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(folder.FullName, name + ".json"), json);

    private sealed class LineLog : ILog
    {
        public List<string> Lines { get; } = [];

        /// <summary>
        /// Drops the level, so the tests count lines of any severity.
        /// </summary>
        public void Write(LogLevel level, string message) => Lines.Add(message);
    }
}
