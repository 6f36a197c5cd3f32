using System.Runtime.InteropServices;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.State;
using Tidefinder.Tests.Content;

namespace Tidefinder.Tests.Audio;

/// <summary>
/// The game's sound path end to end: effects, the audio controller and its players, audio sources and
/// the mixer the desktop hands to the sound card. Each frame the scene steps, then a frame's worth of
/// the mix is rendered and kept, so a test reads exactly what would have reached the speakers.
/// </summary>
internal sealed class MixRig
{
    public const int FramesPerSecond = 60;

    private readonly List<float> _heard = [];
    private readonly float[] block;

    /// <summary>A mix at <paramref name="sampleRate"/>: the clips' own rate, or a device's, which makes the mixer resample.</summary>
    public MixRig(int sampleRate, params SoundEffect[] effects)
    {
        Output = new MixingAudioOutput(sampleRate);
        block = new float[sampleRate / FramesPerSecond];
        AudioSystem.Attach(Harness.Scene, Output);
        var store = new MemoryPreferenceStore();
        var preferences = new Preferences("Preferences", store);
        preferences.Load();

        SceneObject root = Harness.Scene.CreateObject("Audio");
        SoundPlayer template = Harness.Scene.Instantiate(AudioRig.PlayerPrefab, root).GetComponent<SoundPlayer>()!;
        root.AddComponent(new AudioController(preferences, template, effects));
        Listen(1);
    }

    public SceneHarness Harness { get; } = new(1f / FramesPerSecond);

    public MixingAudioOutput Output { get; }

    /// <summary>How many samples have been rendered: the index the next one will have.</summary>
    public int Heard => _heard.Count;

    public ReadOnlySpan<float> Mix => CollectionsMarshal.AsSpan(_heard);

    /// <summary>Where a voice started between frames, at sample index <paramref name="calledAt"/>, first sounds in the mix.</summary>
    public int Arrival(int calledAt) => calledAt + Output.Mixer.Latency;

    /// <summary>A sound effect for one of the game's real sounds, as the content makes it.</summary>
    public static SoundEffect Real(string name, bool loop = false) => new(name, ContentFolders.RealSounds.Get(name), loop);

    public void Listen(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Harness.Step();
            Output.Render(block);
            _heard.AddRange(block);
        }
    }
}
