using System.Runtime.CompilerServices;

namespace Tidefinder.Engine.Audio;

/// <summary>
/// Which <see cref="AudioOutput"/> a scene's audio sources play through. The scene itself knows nothing of
/// audio, so the pairing lives here, keyed weakly by scene: every scene (and so every test) has its own,
/// and nothing is shared between scenes. A scene nobody attached an output to plays silent.
/// </summary>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<Scene, AudioSystem> Systems = new();

    private AudioSystem(AudioOutput output) => Output = output;

    public AudioOutput Output { get; }

    /// <summary>The whole scene's volume, 0 to 1.</summary>
    public float MasterVolume
    {
        get => Output.MasterVolume;
        set => Output.MasterVolume = value;
    }

    /// <summary>
    /// Makes <paramref name="output"/> the scene's output. Attach before any source plays: a source keeps the
    /// voice it made on the output it found first. The caller still owns the output and disposes it.
    /// </summary>
    public static AudioSystem Attach(Scene scene, AudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(output);
        var system = new AudioSystem(output);
        Systems.AddOrUpdate(scene, system);
        return system;
    }

    /// <summary>The scene's audio; a silent output is attached the first time a scene without one asks.</summary>
    public static AudioSystem For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Systems.GetValue(scene, static _ => new AudioSystem(new SilentAudioOutput()));
    }
}
