using BenchmarkDotNet.Attributes;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.Testing;

namespace Tidefinder.Bench;

/// <summary>
/// What the sound card's thread spends on one device period (10 ms at 48 kHz) of the mix, with the game's
/// real sounds resampled from their own rate: a quiet moment (the waves and the detecting loop), and the
/// busiest (the collect, a pickup, the banner and the cash count over them, the limiter at work), each
/// with a stop and a restart in every period so fades are always under way.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private const int DeviceRate = 48000;
    private const int Period = DeviceRate / 100;

    private static readonly string[] Busy = ["collect", "pickup_3", "banner", "coin_count"];

    private readonly float[] block = new float[Period];
    private MixingAudioOutput output = null!;
    private AudioVoice detecting = null!;
    private AudioVoice[] busy = [];
    private int period;

    [Params(false, true)]
    public bool Stacked { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        SoundLibrary sounds = SoundLibrary.LoadFolder(RepositoryContent.Sounds, NullLog.Instance);
        output = new MixingAudioOutput(DeviceRate);
        AudioVoice waves = output.CreateVoice(sounds.Get("background_waves"));
        waves.Loop = true;
        waves.Play();
        detecting = output.CreateVoice(sounds.Get("detecting"));
        detecting.Loop = true;
        busy = [.. Busy.Select(name => output.CreateVoice(sounds.Get(name)))];
    }

    [GlobalCleanup]
    public void Cleanup() => output.Dispose();

    [Benchmark]
    public void OnePeriod()
    {
        period++;
        if (period % 2 == 0)
        {
            detecting.Play();
        }
        else
        {
            detecting.Stop();
        }

        if (Stacked)
        {
            busy[period % busy.Length].Play();
        }

        output.Render(block);
    }
}
