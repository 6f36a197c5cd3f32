/*
 * Tells an AudioEvent's reader which action it records: playback or volume.
 */
namespace Tidefinder.Engine.Audio;

public enum AudioEventKind
{
    Play,
    Stop,
    VoiceVolume,
    MasterVolume,
}
