namespace Tidefinder.Engine.Audio;

/// <summary>The oscillator of a synthesised tone.</summary>
public enum WaveShape
{
    Square,
    Saw,
    Sine,
    Triangle,
    Noise,
}
