using Raylib_cs;
using Tidefinder.Desktop.RaylibBackend;
using Tidefinder.Engine.Audio;

namespace Tidefinder.Desktop.Tests.Audio;

/// <summary>
/// The real backend on ALSA's null device (it swallows samples, faster than real time, so nothing here is
/// timed) and with no device at all. Clips are long so a playing voice is still playing when asked.
/// </summary>
[Collection(RaylibAudioCollection.Name)]
public sealed class RaylibAudioOutputTests
{
    private const int LongClipSeconds = 120;
    private const int CaptureRate = 48000;
    private const int BytesPerFrame = 4;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(40);

    private const int CaptureAttempts = 3;

    [SkippableFact]
    public void OnANullDeviceClipsLoadPlayLoopAndStop()
    {
        Skip.IfNot(AlsaSandbox.IsAvailable(out string why), why);
        using AlsaSandbox sandbox = AlsaSandbox.Create(AlsaSandbox.NullDevice);
        var log = new RecordingLog();
        AudioClip clip = LongClip("tone", isLoop: false);
        AudioClip loop = LongClip("surf", isLoop: true);

        using (var output = new RaylibAudioOutput(log))
        {
            Assert.True(output.IsDeviceReady, string.Join("\n", log.Lines));

            AudioVoice first = output.CreateVoice(clip);
            AudioVoice second = output.CreateVoice(clip);
            first.Play();
            second.Play();
            second.Play();
            Assert.True(first.IsPlaying);
            Assert.True(second.IsPlaying);
            first.Stop();
            Assert.False(first.IsPlaying);
            Assert.True(second.IsPlaying);

            AudioVoice waves = output.CreateVoice(loop);
            waves.Loop = true;
            waves.Volume = 0.5f;
            waves.Play();
            output.Update();
            output.Update();
            Assert.True(waves.IsPlaying);
            waves.Stop();
            Assert.False(waves.IsPlaying);

            // Muting is the mixer's, which glides; raylib's own master volume would cut in one sample.
            output.MasterVolume = 0f;
            Assert.Equal(0f, output.Mixer.MasterVolume);
            Assert.Equal(1f, Raylib.GetMasterVolume());
            output.MasterVolume = 1f;
            Assert.Equal(1f, output.Mixer.MasterVolume);

            // After the output is gone its voices must not reach into raylib's freed buffers.
            output.Dispose();
            Assert.Empty(output.Voices);
            second.Play();
            Assert.False(second.IsPlaying);
        }

        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// What the device receives, captured to a file: no step above the sine's own at a stop, a restart or a
    /// mute, and exact silence while muted. A machine busy enough to starve the device's thread for a period
    /// drops sound whatever the mix does, so a capture is tried up to three times; a cut of the mix's own
    /// would show in every one.
    /// </summary>
    [SkippableFact]
    public void WhatReachesTheDeviceNeverStepsAtAStopARestartOrAMuteAndMutedIsExactSilence()
    {
        Skip.IfNot(AlsaSandbox.IsAvailable(out string why), why);
        var failures = new List<string>();
        for (int attempt = 0; attempt < CaptureAttempts; attempt++)
        {
            string? failure = CaptureStopRestartAndMute();
            if (failure is null)
            {
                return;
            }

            failures.Add(failure);
        }

        Assert.Fail(string.Join("; ", failures));
    }

    private static string? CaptureStopRestartAndMute()
    {
        using AlsaSandbox sandbox = AlsaSandbox.Create(AlsaSandbox.CaptureDevice);
        var log = new RecordingLog();
        // A loud 1 kHz sine: its own largest step is small, so a cut anywhere but near a zero crossing
        // (most of its time) stands out many times over. The device plays faster than real time, so
        // each pause lets a good many seconds of sound through.
        const double Frequency = 1000;
        const double Amplitude = 0.5;
        var samples = new short[ClipSynthesizer.SampleRate];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)Math.Round(Amplitude * short.MaxValue * Math.Sin(2 * Math.PI * Frequency * i / ClipSynthesizer.SampleRate));
        }

        long mutedFrom;
        long mutedTo;
        using (var output = new RaylibAudioOutput(log))
        {
            if (!output.IsDeviceReady)
            {
                return "the device was not ready: " + string.Join(" ", log.Lines);
            }

            AudioVoice sine = output.CreateVoice(new AudioClip("sine", samples, ClipSynthesizer.SampleRate, isLoop: true));
            sine.Loop = true;
            sine.Play();
            Thread.Sleep(Pause);
            sine.Stop();
            Thread.Sleep(Pause);
            sine.Play();
            Thread.Sleep(Pause);
            sine.Play();
            Thread.Sleep(Pause);
            output.MasterVolume = 0f;
            Thread.Sleep(Pause);
            mutedFrom = new FileInfo(sandbox.CaptureFile).Length;
            Thread.Sleep(Pause);
            mutedTo = new FileInfo(sandbox.CaptureFile).Length;
            output.MasterVolume = 1f;
            Thread.Sleep(Pause);
        }

        short[] left = LeftChannel(File.ReadAllBytes(sandbox.CaptureFile));
        double peak = left.Max(s => Math.Abs((int)s)) / 32768.0;
        double ownStep = peak * 2 * Math.Sin(Math.PI * Frequency / CaptureRate);
        double largestStep = Enumerable.Range(1, left.Length - 1).Max(i => Math.Abs(left[i] - left[i - 1])) / 32768.0;
        int from = (int)(mutedFrom / BytesPerFrame);
        int to = (int)(mutedTo / BytesPerFrame);
        return peak is < 0.2 or > 0.6 ? $"the sine reached the device at {peak:0.000}, not about 0.5"
            : largestStep > ownStep * 1.05 ? $"a step of {largestStep:0.0000} reached the device; the sine's own is {ownStep:0.0000}"
            : to <= from ? "nothing was played while muted"
            : left[from..to].Any(sample => sample != 0) ? "the muted stretch was not exact silence"
            : !left[to..].Any(sample => Math.Abs((int)sample) > peak * 16384) ? "the sound did not come back after the mute"
            : log.Lines.Count > 0 ? "the output logged: " + string.Join(" ", log.Lines)
            : null;
    }

    [SkippableFact]
    public void WithoutADeviceItRunsSilentAndLogsOnce()
    {
        Skip.IfNot(AlsaSandbox.IsAvailable(out string why), why);
        using AlsaSandbox sandbox = AlsaSandbox.Create(AlsaSandbox.MissingDevice);
        var log = new RecordingLog();
        AudioClip clip = LongClip("tone", isLoop: false);

        using (var output = new RaylibAudioOutput(log))
        {
            Assert.False(output.IsDeviceReady);

            // Two voices of one clip: with a real device the second would alias the first's sound,
            // which on an invalid sound brings the process down.
            AudioVoice first = output.CreateVoice(clip);
            AudioVoice second = output.CreateVoice(clip);
            AudioVoice looping = output.CreateVoice(LongClip("surf", isLoop: true));
            looping.Loop = true;
            foreach (AudioVoice voice in new[] { first, second, looping })
            {
                voice.Play();
                Assert.False(voice.IsPlaying);
                voice.Stop();
            }

            output.Update();
            output.MasterVolume = 0f;
            Assert.Equal(0f, output.MasterVolume);
        }

        string line = Assert.Single(log.Lines);
        Assert.Contains("audio device", line, StringComparison.Ordinal);
        Assert.StartsWith("Warning", line, StringComparison.Ordinal);
    }

    private static short[] LeftChannel(byte[] capture)
    {
        var left = new short[capture.Length / BytesPerFrame];
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = BitConverter.ToInt16(capture, i * BytesPerFrame);
        }

        return left;
    }

    private static AudioClip LongClip(string name, bool isLoop)
    {
        // A quiet square wave: any content would do, but not all zeros, which a decoder could skip.
        var samples = new short[LongClipSeconds * ClipSynthesizer.SampleRate];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)((i / 50) % 2 == 0 ? 1000 : -1000);
        }

        return new AudioClip(name, samples, ClipSynthesizer.SampleRate, isLoop);
    }
}
