namespace Tidefinder.Engine.Audio;

/// <summary>
/// One sound as the content describes it: an oscillator shape, an amplitude envelope, a pitch path,
/// filters and a level. Times are in seconds, pitch moves in octaves (slides) or semitones (vibrato,
/// arpeggio), cutoffs in hertz. The defaults make a short plain square blip, so a file only states
/// what differs. A record, so tests and tools derive variants with <c>with</c>.
/// </summary>
public sealed record SoundParameters
{
    public SoundMode Mode { get; init; } = SoundMode.Tone;

    public WaveShape Wave { get; init; } = WaveShape.Square;

    /// <summary>Rise from silence to full level.</summary>
    public float Attack { get; init; }

    /// <summary>Time held at full level after the attack.</summary>
    public float Sustain { get; init; } = 0.1f;

    /// <summary>Extra level at the start of the sustain (0..1), fading out across it: a struck, plucked start.</summary>
    public float Punch { get; init; }

    /// <summary>Fall from full level to silence after the sustain.</summary>
    public float Decay { get; init; } = 0.1f;

    /// <summary>The starting pitch in hertz.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Pitch change in octaves per second; negative falls.</summary>
    public float Slide { get; init; }

    /// <summary>Change of <see cref="Slide"/> in octaves per second per second: a curving sweep.</summary>
    public float DeltaSlide { get; init; }

    /// <summary>Vibrato swing in semitones either side of the pitch.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>Vibrato rate in hertz.</summary>
    public float VibratoSpeed { get; init; }

    /// <summary>Share of each square period spent high (0.05..0.95); 0.5 is the hollow classic square.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Change of <see cref="Duty"/> per second.</summary>
    public float DutySweep { get; init; }

    /// <summary>Low-pass cutoff in hertz; 0 leaves the tone unfiltered.</summary>
    public float LowPassCutoff { get; init; }

    /// <summary>Low-pass emphasis at the cutoff, 0 (none) to 1 (ringing).</summary>
    public float LowPassResonance { get; init; }

    /// <summary>Low-pass cutoff movement in octaves per second.</summary>
    public float LowPassSweep { get; init; }

    /// <summary>High-pass cutoff in hertz; 0 leaves the lows alone.</summary>
    public float HighPassCutoff { get; init; }

    public float HighPassResonance { get; init; }

    /// <summary>High-pass cutoff movement in octaves per second.</summary>
    public float HighPassSweep { get; init; }

    /// <summary>When the pitch jumps by <see cref="ArpeggioSemitones"/>; 0 means it never does.</summary>
    public float ArpeggioTime { get; init; }

    public float ArpeggioSemitones { get; init; }

    /// <summary>Period after which the pitch path (slides, arpeggio) starts over; 0 means never.</summary>
    public float Repeat { get; init; }

    /// <summary>The clip's loudness, 0..1; 1 is the loudest any effect of the game should be.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>Seed of the noise, so a clip comes out the same on every load.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Length of the repeating segment of a looping clip; 0 makes a one-shot clip.</summary>
    public float LoopSegment { get; init; }

    /// <summary>Surf only: how many swells rise and fall within one loop segment.</summary>
    public int Swells { get; init; } = 3;

    /// <summary>Surf only: how many octaves the noise brightens at the crest of a swell.</summary>
    public float SwellBrightness { get; init; } = 1f;

    /// <summary>Surf only: how long the end of the loop is blended into its start.</summary>
    public float Crossfade { get; init; } = 0.5f;

    /// <summary>A tone's own length: attack, sustain and decay.</summary>
    public float ToneLength => Attack + Sustain + Decay;

    /// <summary>Whether the clip is made to repeat seamlessly.</summary>
    public bool IsLoop => LoopSegment > 0f;

    /// <summary>The clip's length in seconds.</summary>
    public float Length => IsLoop ? LoopSegment : ToneLength;

    /// <summary>Reads a sound file; errors name the file and the field.</summary>
    public static SoundParameters Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string source = Path.GetFileName(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SoundParametersException(source, null, $"cannot be read ({e.Message}).", e);
        }

        return Parse(json, source);
    }

    /// <summary>Reads parameters from JSON text; <paramref name="source"/> names it in error messages.</summary>
    public static SoundParameters Parse(string json, string source) => SoundParametersReader.Read(json, source);
}
