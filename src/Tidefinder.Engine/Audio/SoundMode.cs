namespace Tidefinder.Engine.Audio;

/// <summary>How a parameter set becomes a clip.</summary>
public enum SoundMode
{
    /// <summary>One enveloped oscillator voice: blips, chimes, hits, beeps.</summary>
    Tone,

    /// <summary>Filtered noise that swells and falls like surf, built as a seamless loop.</summary>
    Surf,
}
