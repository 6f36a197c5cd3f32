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

    private readonly Preferences preferences;
    private readonly SoundPlayer playerTemplate;
    private readonly SoundEffect[] _soundEffects;
    private readonly List<SoundPlayer> _soundPlayers = [];
    private bool _soundEnabled;
    private bool subscribed;

    /// <param name="playerTemplate">A player already in the scene, built by a prefab: it serves the first effect and is cloned for the rest.</param>
    /// <param name="soundEffects">Every effect of the game, in order; player i serves effect i.</param>
    public AudioController(Preferences preferences, SoundPlayer playerTemplate, IEnumerable<SoundEffect> soundEffects)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(playerTemplate);
        ArgumentNullException.ThrowIfNull(soundEffects);
        this.preferences = preferences;
        this.playerTemplate = playerTemplate;
        this._soundEffects = [.. soundEffects];
    }

    public IReadOnlyList<SoundEffect> SoundEffects => _soundEffects;

    public IReadOnlyList<SoundPlayer> SoundPlayers => _soundPlayers;

    /// <summary>The sound state last applied to the output.</summary>
    public bool SoundEnabled => _soundEnabled;

    protected override void Start()
    {
        _soundPlayers.Clear();
        _soundPlayers.Add(playerTemplate);
        for (int i = 1; i < _soundEffects.Length; i++)
        {
            SceneObject copy = Scene.Clone(playerTemplate.SceneObject, SceneObject);
            _soundPlayers.Add(copy.GetRequiredComponent<SoundPlayer>());
        }

        for (int i = 0; i < _soundEffects.Length; i++)
        {
            _soundPlayers[i].Setup(_soundEffects[i]);
        }

        preferences.OnPreferencesChanged += PreferencesUpdated;
        subscribed = true;
        UpdateSoundEnabled(!preferences.SoundDisabled);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            preferences.OnPreferencesChanged -= PreferencesUpdated;
            subscribed = false;
        }
    }

    private void PreferencesUpdated()
    {
        // Equal means the switch no longer agrees with what was applied (enabled vs disabled).
        if (_soundEnabled == preferences.SoundDisabled)
        {
            UpdateSoundEnabled(!preferences.SoundDisabled);
        }
    }

    private void UpdateSoundEnabled(bool enabled)
    {
        _soundEnabled = enabled;
        AudioSystem.For(Scene).MasterVolume = enabled ? AudibleVolume : MutedVolume;
    }
}
