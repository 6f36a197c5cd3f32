namespace Tidefinder.Engine.Audio;

/// <summary>
/// Something a <see cref="RecordingAudioOutput"/> was told to do, at which game time. <see cref="Clip"/>
/// is null for master volume changes; <see cref="Value"/> carries the new volume of volume changes.
/// </summary>
public readonly record struct AudioEvent(float Time, AudioEventKind Kind, string? Clip, float Value);
