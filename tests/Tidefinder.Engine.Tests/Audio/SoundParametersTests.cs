/*
 * Checks how a sound's JSON becomes SoundParameters and how bad input is refused. Good text is
 * compared as a whole value; bad text must raise a SoundParametersException that carries the
 * source name and, where one field is to blame, that field. Most tests parse strings directly, and
 * the last goes through Load with real paths to see which name is reported.
 */
using Tidefinder.Engine.Audio;

namespace Tidefinder.Engine.Tests.Audio;

public sealed class SoundParametersTests
{
    /// <summary>
    /// Hides System.IO.File inside this class, so file calls here need the full name.
    /// </summary>
    private const string File = "hit.json";

    [Fact]
    public void AFileSetsWhatItNamesAndLeavesTheRestAtTheirDefaults()
    {
        const string Json = """
            {
              // comments and a trailing comma are fine in hand-written content
              "wave": "Noise",
              "frequency": 110,
              "slide": -1.5,
              "lowPassCutoff": 3200,
              "seed": 42,
              "volume": 0.9,
            }
            """;

        SoundParameters parameters = SoundParameters.Parse(Json, File);

        // Compares whole values, so a field missing from the JSON must equal what a new
        // SoundParameters holds. The match also shows that "Noise" with a capital is accepted as a
        // wave name, although field names are case-sensitive, as the "Volume" row below requires.
        Assert.Equal(
            new SoundParameters { Wave = WaveShape.Noise, Frequency = 110f, Slide = -1.5f, LowPassCutoff = 3200f, Seed = 42, Volume = 0.9f },
            parameters);
    }

    /// <summary>Each bad file, the field its error must name (null: the file as a whole) and a word of the explanation.</summary>
    public static TheoryData<string, string?, string> BadFiles => new()
    {
        { """{ "atack": 0.1 }""", "atack", "not a sound field" },
        { """{ "Volume": 0.5 }""", "Volume", "not a sound field" },
        { """{ "attack": "fast" }""", "attack", "number" },
        { """{ "volume": 1.5 }""", "volume", "from 0 to 1" },
        { """{ "decay": -0.1 }""", "decay", "from 0 to" },
        { """{ "wave": "sawtooth" }""", "wave", "square, saw, sine, triangle, noise" },
        { """{ "wave": 1 }""", "wave", "one of" },
        { """{ "lowPassCutoff": 5 }""", "lowPassCutoff", "0 (off) or from 20" },
        { """{ "seed": 1.5 }""", "seed", "whole number" },
        { """{ "swells": 0, "mode": "surf", "loopSegment": 4 }""", "swells", "from 1 to" },
        { """{ "sustain": 0.1, "sustain": 0.2 }""", "sustain", "twice" },
        { """{ "attack": 0, "sustain": 0, "decay": 0 }""", "sustain", "no time" },
        { """{ "sustain": 10, "decay": 10, "attack": 1 }""", "sustain", "more than" },
        { """{ "sustain": 0.2, "decay": 0.2, "loopSegment": 0.3 }""", "loopSegment", "shorter than the tone" },
        { """{ "mode": "surf" }""", "loopSegment", "surf is always a loop" },
        { """{ "mode": "surf", "loopSegment": 4, "crossfade": 2 }""", "crossfade", "half the loop" },
        { """[ 1, 2 ]""", null, "one JSON object" },
        { """{ "attack": 0.1 """, null, "not valid JSON" },
    };

    /// <summary>
    /// Several rows break a rule between fields, each value being acceptable by itself: 10 + 10 + 1
    /// = 21 seconds is too long in total, and a crossfade of 2 on a loop of 4 is refused, so
    /// exactly half the loop is already too much.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsRefusedNamingTheFileAndTheField(string json, string? field, string explanation)
    {
        var error = Assert.Throws<SoundParametersException>(() => SoundParameters.Parse(json, File));

        Assert.Equal(File, error.SourceName);
        // A null field means the text failed as a whole, before any one field could be blamed.
        Assert.Equal(field, error.Field);
        Assert.Contains(File, error.Message, StringComparison.Ordinal);
        Assert.Contains(explanation, error.Message, StringComparison.Ordinal);
        if (field is not null)
        {
            Assert.Contains($"'{field}'", error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void LoadingNamesTheFileItReadsNotItsFolder()
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory("tidefinder-sounds-");
        try
        {
            string path = Path.Combine(folder.FullName, "melon_land.json");
            System.IO.File.WriteAllText(path, """{ "punch": 2 }""");

            var bad = Assert.Throws<SoundParametersException>(() => SoundParameters.Load(path));
            // A file that cannot be found raises the same exception type as bad content, with no
            // field, so a caller needs only one catch.
            var missing = Assert.Throws<SoundParametersException>(() => SoundParameters.Load(Path.Combine(folder.FullName, "gone.json")));

            Assert.Equal(("melon_land.json", "punch"), (bad.SourceName, bad.Field));
            // The message carries the bare file name; the folder's path must not leak into it.
            Assert.DoesNotContain(folder.FullName, bad.Message, StringComparison.Ordinal);
            Assert.Equal(("gone.json", null), (missing.SourceName, missing.Field));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
