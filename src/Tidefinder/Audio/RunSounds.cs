namespace Tidefinder.Audio;

/// <summary>What the run controller plays: the start, the waves under everything, and the sounds of a pickup.</summary>
/// <param name="Pickups">The pickup sounds that take turns; two pickups in a row never share one while it holds two or more.</param>
public sealed record RunSounds(SoundEffect GameStart, SoundEffect BackgroundWaves, SoundEffect CollectPositive, IReadOnlyList<SoundEffect> Pickups);
