using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.State;

namespace Tidefinder.Audio;

/// <summary>
/// Gives every sound effect of the game its own player when it starts, and follows the sound switch by
/// muting the whole output. Muting never stops a source: a loop that plays on while muted is heard again
/// the moment sound comes back, without anyone playing it anew.
/// </summary>
public sealed class AudioController : Component
{
    private const float AudibleVolume = 1f;
    private const float MutedVolume = 0f;

    private readonly List<SoundEffect> soundEffects = [];
    private readonly List<SoundPlayer> soundPlayers = [];
    private Preferences? preferences;
    private SoundPlayer? playerTemplate;
    private bool soundEnabled;
    private bool subscribed;

    public Preferences? Preferences
    {
        get => preferences;
        set => preferences = value;
    }

    /// <summary>A player already in the scene, built by a prefab: it serves the first effect and is cloned for the rest.</summary>
    public SoundPlayer? PlayerTemplate
    {
        get => playerTemplate;
        set => playerTemplate = value;
    }

    /// <summary>Every effect of the game, in order; player i serves effect i.</summary>
    public List<SoundEffect> SoundEffects => soundEffects;

    public IReadOnlyList<SoundPlayer> SoundPlayers => soundPlayers;

    /// <summary>The sound state last applied to the output.</summary>
    public bool SoundEnabled => soundEnabled;

    protected override void Start()
    {
        Preferences prefs = preferences ?? throw new InvalidOperationException("The audio controller has no preferences to follow.");
        SoundPlayer template = playerTemplate ?? throw new InvalidOperationException("The audio controller has no player template.");

        soundPlayers.Clear();
        soundPlayers.Add(template);
        for (int i = 1; i < soundEffects.Count; i++)
        {
            SceneObject copy = Scene.Clone(template.SceneObject, SceneObject);
            soundPlayers.Add(copy.GetComponent<SoundPlayer>() ?? throw new InvalidOperationException(
                $"The clone of '{template.SceneObject.Name}' has no sound player."));
        }

        for (int i = 0; i < soundEffects.Count; i++)
        {
            soundPlayers[i].Setup(soundEffects[i]);
        }

        prefs.OnPreferencesChanged += PreferencesUpdated;
        subscribed = true;
        UpdateSoundEnabled(!prefs.SoundDisabled);
    }

    protected override void OnDestroy()
    {
        if (subscribed && preferences is not null)
        {
            preferences.OnPreferencesChanged -= PreferencesUpdated;
            subscribed = false;
        }
    }

    private void PreferencesUpdated()
    {
        // Equal means the switch no longer agrees with what was applied (enabled vs disabled).
        if (preferences is not null && soundEnabled == preferences.SoundDisabled)
        {
            UpdateSoundEnabled(!preferences.SoundDisabled);
        }
    }

    private void UpdateSoundEnabled(bool enabled)
    {
        soundEnabled = enabled;
        AudioSystem.For(Scene).MasterVolume = enabled ? AudibleVolume : MutedVolume;
    }
}
