using Raylib_cs;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;

namespace Tidefinder.Desktop.Audio;

/// <summary>
/// The sound card through raylib. One-shot voices are <see cref="Sound"/>s (replaying restarts them, one
/// voice each); looping voices are <see cref="Music"/> streams over an in-memory WAV, since a sound cannot
/// loop. Streams must be fed: the host calls <see cref="Update"/> once per frame.
/// </summary>
/// <remarks>
/// Without a usable device the game plays silent: one line goes to the log and every voice is a mute
/// stand-in, so nothing here ever touches an invalid raylib sound (aliasing one crashes the process).
/// Each clip is loaded into a sound once; further voices of the same clip are aliases sharing its samples.
/// </remarks>
internal sealed class RaylibAudioOutput : AudioOutput
{
    // Stream buffer in frames, about a third of a second: long enough to ride out the slow frames of an
    // unfocused window without the surf stuttering.
    private const int StreamBufferFrames = 16384;

    private readonly ILog log;
    private readonly Dictionary<AudioClip, Sound> loaded = [];
    private readonly HashSet<string> reportedClips = new(StringComparer.Ordinal);
    private readonly List<RaylibVoice> streaming = [];

    public RaylibAudioOutput(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        Raylib.InitAudioDevice();
        IsDeviceReady = Raylib.IsAudioDeviceReady();
        if (!IsDeviceReady)
        {
            log.Write(LogLevel.Warning, "No audio device could be opened; the game plays without sound.");
            return;
        }

        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        Raylib.SetMasterVolume(MasterVolume);
    }

    public bool IsDeviceReady { get; }

    /// <summary>Feeds the looping streams; call once per frame.</summary>
    public override void Update()
    {
        for (int i = 0; i < streaming.Count; i++)
        {
            streaming[i].Feed();
        }
    }

    internal void StartedStreaming(RaylibVoice voice)
    {
        if (!streaming.Contains(voice))
        {
            streaming.Add(voice);
        }
    }

    internal void StoppedStreaming(RaylibVoice voice) => streaming.Remove(voice);

    /// <summary>A sound of its own for a voice of <paramref name="clip"/>, or null when the clip cannot be loaded.</summary>
    internal Sound? VoiceSound(AudioClip clip, out bool isAlias)
    {
        if (!loaded.TryGetValue(clip, out Sound shared))
        {
            shared = LoadSound(clip);
            loaded.Add(clip, shared);
            isAlias = false;
            return Raylib.IsSoundValid(shared) ? shared : Unloadable(clip);
        }

        isAlias = true;
        return Raylib.IsSoundValid(shared) ? Raylib.LoadSoundAlias(shared) : Unloadable(clip);
    }

    internal Sound? Unloadable(AudioClip clip)
    {
        if (reportedClips.Add(clip.Name))
        {
            log.Write(LogLevel.Warning, $"The sound '{clip.Name}' could not be loaded; it plays as silence.");
        }

        return null;
    }

    protected override AudioVoice CreateVoiceCore(AudioClip clip) =>
        IsDeviceReady ? new RaylibVoice(clip, this) : new MuteVoice(clip);

    protected override void ApplyMasterVolume(float volume)
    {
        if (IsDeviceReady)
        {
            Raylib.SetMasterVolume(volume);
        }
    }

    protected override void Dispose(bool disposing)
    {
        // The voices (aliases and streams) went first; the shared sounds follow, then the device.
        foreach (Sound sound in loaded.Values)
        {
            if (Raylib.IsSoundValid(sound))
            {
                Raylib.UnloadSound(sound);
            }
        }

        loaded.Clear();
        streaming.Clear();
        if (IsDeviceReady)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private static unsafe Sound LoadSound(AudioClip clip)
    {
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };

            // Copies the samples into the sound's own buffer, so the pin ends here.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private sealed class MuteVoice(AudioClip clip) : AudioVoice(clip)
    {
        protected override bool IsPlayingCore => false;

        protected override void PlayCore()
        {
        }

        protected override void StopCore()
        {
        }

        protected override void ApplyVolume(float volume)
        {
        }
    }
}
