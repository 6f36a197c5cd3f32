using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.State;

namespace Tidefinder.Tests.Audio;

/// <summary>
/// An audio controller as the game's scene has it: on its own object, with the template player (built
/// by a prefab, so it can be cloned) beneath it, the sound switch from a saved preference, and every
/// sound going to a recording output on the scene's clock.
/// </summary>
internal sealed class AudioRig
{
    public const float Frame = 0.05f;

    public static readonly Prefab PlayerPrefab = new("Sound Player", player => player.AddComponent(new SoundPlayer(player.AddComponent<AudioSource>())));

    public AudioRig(IEnumerable<SoundEffect> effects, bool soundDisabled = false)
    {
        Output = new RecordingAudioOutput(Harness.Scene.Time);
        AudioSystem.Attach(Harness.Scene, Output);

        var store = new MemoryPreferenceStore();
        store.SetBool(Preferences.KeySoundDisabled, soundDisabled);
        Preferences = new Preferences("Preferences", store);
        Preferences.Load();

        Root = Harness.Scene.CreateObject("Audio");
        Template = Harness.Scene.Instantiate(PlayerPrefab, Root).GetComponent<SoundPlayer>()!;
        Controller = Root.AddComponent(new AudioController(Preferences, Template, effects));
        Harness.Step();
    }

    public SceneHarness Harness { get; } = new(Frame);

    public RecordingAudioOutput Output { get; }

    public Preferences Preferences { get; }

    public SceneObject Root { get; }

    public SoundPlayer Template { get; }

    public AudioController Controller { get; }

    public float Now => Harness.Scene.Time.TimeSinceStart;

    /// <summary>An effect whose one-second clip carries the effect's name.</summary>
    public static SoundEffect Effect(string name, bool loop = false, float delay = 0f, float volume = 1f) =>
        new(name, new AudioClip(name, new short[ClipSynthesizer.SampleRate], ClipSynthesizer.SampleRate, loop), loop, delay, volume);

    public RecordingVoice VoiceOf(SoundEffect effect) => Assert.Single(Output.VoicesFor(effect.Clip.Name));

    public int MasterVolumeChanges() => Output.Events.Count(e => e.Kind == AudioEventKind.MasterVolume);
}
