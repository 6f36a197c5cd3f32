using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;

namespace Tidefinder.Desktop.RaylibBackend;

/// <summary>
/// The sound card through raylib. Every voice plays into our own mixer, and raylib sees a single stream
/// that asks the mixer for its samples from the device's thread. So voices stop and restart with a
/// fade of our making, and no resampler carries a voice's last sample from one play into the next.
/// </summary>
/// <remarks>
/// Without a usable device the game plays silent: one line goes to the log and every voice is a mute
/// stand-in. raylib's own master volume stays at 1; muting glides in the mixer instead, down to exact silence.
/// The mixer runs at the device's own rate, so raylib only copies the stream to both channels: its
/// resampler, fed by a callback, now and then drops a frame the callback gave it, a small click each time.
/// A fault inside the mix cannot be logged from the device's thread: the stream falls silent and the
/// next <see cref="Update"/> writes the line.
/// </remarks>
internal sealed unsafe class RaylibAudioOutput : MixingAudioOutput
{
    private const uint BitsPerSample = 32;
    private const uint Channels = 1;

    // The device has one stream and raylib's callback carries no context, so the output it pulls from is
    // this one field.
    private static RaylibAudioOutput? feeding;

    private readonly ILog log;
    private AudioStream stream;
    private bool hasStream;
    private volatile bool mixFailed;
    private bool mixFailureLogged;

    public RaylibAudioOutput(ILog log)
        : base(OpenDevice())
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write(LogLevel.Warning, "No audio device could be opened; the game plays without sound.");
            return;
        }

        stream = Raylib.LoadAudioStream((uint)SampleRate, BitsPerSample, Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            log.Write(LogLevel.Warning, "The audio device refused the game's sound stream; the game plays without sound.");
            Raylib.CloseAudioDevice();
            return;
        }

        hasStream = true;
        IsDeviceReady = true;
        Volatile.Write(ref feeding, this);
        Raylib.SetAudioStreamCallback(stream, &Pull);
        Raylib.PlayAudioStream(stream);
    }

    public bool IsDeviceReady { get; }

    /// <summary>Once a frame: reports a mix that failed on the device's thread.</summary>
    public override void Update()
    {
        if (mixFailed && !mixFailureLogged)
        {
            mixFailureLogged = true;
            log.Write(LogLevel.Error, "Mixing the game's sound failed; the game plays on without sound.");
        }
    }

    protected override AudioVoice CreateVoiceCore(AudioClip clip) =>
        IsDeviceReady ? base.CreateVoiceCore(clip) : new MuteVoice(clip);

    protected override void Dispose(bool disposing)
    {
        if (!hasStream)
        {
            return;
        }

        // The stream goes before the device, and the callback finds nothing to pull from before either.
        Interlocked.CompareExchange(ref feeding, null, this);
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        hasStream = false;
        Raylib.CloseAudioDevice();
    }

    // Opens the device before the mixer exists, since the mixer is made for the device's rate.
    private static int OpenDevice()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? DeviceRate() : ClipSynthesizer.SampleRate;
    }

    // raylib keeps the device's rate to itself, but converts every sound it loads to that rate and says so.
    private static int DeviceRate()
    {
        short silence = 0;
        var wave = new Wave
        {
            SampleCount = 1,
            SampleRate = ClipSynthesizer.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = &silence,
        };

        Sound probe = Raylib.LoadSoundFromWave(wave);
        if (!Raylib.IsSoundValid(probe))
        {
            return ClipSynthesizer.SampleRate;
        }

        int rate = (int)probe.Stream.SampleRate;
        Raylib.UnloadSound(probe);
        return rate > 0 ? rate : ClipSynthesizer.SampleRate;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames);
        RaylibAudioOutput? output = Volatile.Read(ref feeding);
        if (output is null || output.mixFailed)
        {
            samples.Clear();
            return;
        }

        // An exception must not cross into native code: that would end the process.
        try
        {
            output.Render(samples);
        }
        catch (Exception)
        {
            output.mixFailed = true;
            samples.Clear();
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
