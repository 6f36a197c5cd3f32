using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;

namespace Tidefinder.Desktop.Audio;

/// <summary>
/// The sound card through raylib. Every voice plays into our own mixer, and raylib sees a single stream
/// that asks the mixer for its samples from the device's thread. So voices stop and restart with a
/// fade of our making, and the device's resampler runs on one unbroken signal: it never carries a voice's
/// last sample from one play into the next.
/// </summary>
/// <remarks>
/// Without a usable device the game plays silent: one line goes to the log and every voice is a mute
/// stand-in. raylib's own master volume stays at 1; muting glides in the mixer instead, down to exact silence.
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
        : base(ClipSynthesizer.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        Raylib.InitAudioDevice();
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
