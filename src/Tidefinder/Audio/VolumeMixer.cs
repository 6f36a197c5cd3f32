using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.State;

namespace Tidefinder.Audio;

/// <summary>
/// Sets every player's loudness from the player's two volumes: the waves by the waves volume, every
/// other effect by the effects volume, each on top of the effect's own level. The sound switch still
/// mutes the whole output above this.
/// </summary>
public sealed class VolumeMixer : Component
{
    private readonly AudioController audio;
    private readonly PlayerSettings settings;
    private readonly SoundEffect waves;
    private bool subscribed;
    private bool applied;

    /// <param name="waves">The one effect the waves volume governs.</param>
    public VolumeMixer(AudioController audio, PlayerSettings settings, SoundEffect waves)
    {
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(waves);
        this.audio = audio;
        this.settings = settings;
        this.waves = waves;
    }

    protected override void Start()
    {
        settings.OnSettingsChanged += Apply;
        subscribed = true;
    }

    protected override void Update()
    {
        // Once, on the first frame: by then the audio controller has made a player for every effect.
        if (!applied)
        {
            Apply();
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            settings.OnSettingsChanged -= Apply;
            subscribed = false;
        }
    }

    private void Apply()
    {
        IReadOnlyList<SoundPlayer> players = audio.SoundPlayers;
        float effectsVolume = settings.EffectsVolume / (float)PlayerSettings.MaxVolume;
        float wavesVolume = settings.WavesVolume / (float)PlayerSettings.MaxVolume;
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i].SoundEffect is { } effect)
            {
                players[i].AudioSource.Volume = effect.Volume * (ReferenceEquals(effect, waves) ? wavesVolume : effectsVolume);
            }
        }

        applied = players.Count > 0;
    }
}
