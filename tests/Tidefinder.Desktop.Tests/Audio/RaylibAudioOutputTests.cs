using Raylib_cs;
using Tidefinder.Desktop.Audio;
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

            output.MasterVolume = 0f;
            Assert.Equal(0f, Raylib.GetMasterVolume());
            output.MasterVolume = 1f;
            Assert.Equal(1f, Raylib.GetMasterVolume());

            // After the output is gone its voices must not reach into raylib's freed buffers.
            output.Dispose();
            Assert.Empty(output.Voices);
            second.Play();
            Assert.False(second.IsPlaying);
        }

        Assert.Empty(log.Lines);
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
