using System.Runtime.InteropServices;
using Raylib_cs;
using Tidefinder.Engine.Audio;

namespace Tidefinder.Desktop.Audio;

/// <summary>
/// One voice on the sound card. Looping plays go through a music stream decoding an in-memory WAV of the
/// clip; one-shot plays through a sound. Each is made the first time it is needed and kept.
/// </summary>
/// <remarks>
/// The stream's decoder keeps reading the WAV bytes it was given for as long as the stream lives, so those
/// bytes are native memory, freed only after the stream is unloaded.
/// </remarks>
internal sealed unsafe class RaylibVoice : AudioVoice
{
    private readonly RaylibAudioOutput output;
    private Sound sound;
    private bool hasSound;
    private bool soundIsAlias;
    private bool soundFailed;
    private Music music;
    private bool hasMusic;
    private bool musicFailed;
    private byte* wavBytes;
    private bool streamPlaying;

    public RaylibVoice(AudioClip clip, RaylibAudioOutput output)
        : base(clip) => this.output = output;

    protected override bool IsPlayingCore =>
        streamPlaying ? Raylib.IsMusicStreamPlaying(music) : hasSound && Raylib.IsSoundPlaying(sound);

    /// <summary>Refills the stream's buffers; the output calls it every frame while the loop plays.</summary>
    public void Feed()
    {
        if (streamPlaying)
        {
            Raylib.UpdateMusicStream(music);
        }
    }

    protected override void PlayCore()
    {
        StopCore();
        if (Loop && EnsureMusic())
        {
            Raylib.SetMusicVolume(music, Volume);
            Raylib.PlayMusicStream(music);
            streamPlaying = true;
            output.StartedStreaming(this);
            return;
        }

        if (EnsureSound())
        {
            // A sound cannot loop; a clip whose stream failed still plays once rather than not at all.
            Raylib.SetSoundVolume(sound, Volume);
            Raylib.PlaySound(sound);
        }
    }

    protected override void StopCore()
    {
        if (streamPlaying)
        {
            Raylib.StopMusicStream(music);
            streamPlaying = false;
            output.StoppedStreaming(this);
        }

        if (hasSound)
        {
            Raylib.StopSound(sound);
        }
    }

    protected override void ApplyVolume(float volume)
    {
        if (hasSound)
        {
            Raylib.SetSoundVolume(sound, volume);
        }

        if (hasMusic)
        {
            Raylib.SetMusicVolume(music, volume);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (hasSound && soundIsAlias)
        {
            Raylib.UnloadSoundAlias(sound);
        }

        hasSound = false;
        if (hasMusic)
        {
            Raylib.UnloadMusicStream(music);
            hasMusic = false;
        }

        if (wavBytes is not null)
        {
            NativeMemory.Free(wavBytes);
            wavBytes = null;
        }
    }

    private bool EnsureSound()
    {
        if (hasSound || soundFailed)
        {
            return hasSound;
        }

        Sound? made = output.VoiceSound(Clip, out soundIsAlias);
        if (made is null)
        {
            soundFailed = true;
            return false;
        }

        sound = made.Value;
        hasSound = true;
        return true;
    }

    private bool EnsureMusic()
    {
        if (hasMusic || musicFailed)
        {
            return hasMusic;
        }

        int size = WaveFile.EncodedSize(Clip);
        wavBytes = (byte*)NativeMemory.Alloc((nuint)size);
        WaveFile.Encode(Clip, new Span<byte>(wavBytes, size));
        fixed (byte* fileType = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, wavBytes, size);
        }

        // A stream's validity is not to be trusted without a device, but this voice only exists with one;
        // here a zero frame count is the sign the decoder refused the bytes.
        if (!Raylib.IsMusicValid(music) || music.FrameCount == 0)
        {
            NativeMemory.Free(wavBytes);
            wavBytes = null;
            musicFailed = true;
            output.Unloadable(Clip);
            return false;
        }

        music.Looping = true;
        hasMusic = true;
        return true;
    }
}
