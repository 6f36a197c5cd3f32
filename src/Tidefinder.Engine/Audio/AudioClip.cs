namespace Tidefinder.Engine.Audio;

/// <summary>
/// A sound ready to play: 16-bit mono samples at a fixed rate. Immutable, so one clip can back any
/// number of voices and the backend may keep a pointer into it for as long as it holds the clip.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _samples;

    public AudioClip(string name, ReadOnlySpan<short> samples, int sampleRate, bool isLoop = false)
        : this(name, samples.ToArray(), sampleRate, isLoop)
    {
    }

    // The synthesiser hands over arrays nobody else holds, so they need no copy.
    internal AudioClip(string name, short[] samples, int sampleRate, bool isLoop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        this._samples = samples;
        SampleRate = sampleRate;
        IsLoop = isLoop;
    }

    public string Name { get; }

    public ReadOnlySpan<short> Samples => _samples;

    public int SampleRate { get; }

    /// <summary>Mono, so one sample per frame.</summary>
    public int FrameCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    /// <summary>Made to repeat: its end runs seamlessly into its start.</summary>
    public bool IsLoop { get; }

    public override string ToString() => Name;
}
