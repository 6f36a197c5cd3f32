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
    private bool subscribed;
    private bool applied;

    public AudioController? Audio { get; set; }

    public PlayerSettings? Settings { get; set; }

    /// <summary>The one effect the waves volume governs.</summary>
    public SoundEffect? Waves { get; set; }

    protected override void Start()
    {
        Need(Settings).OnSettingsChanged += Apply;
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
        if (subscribed && Settings is not null)
        {
            Settings.OnSettingsChanged -= Apply;
            subscribed = false;
        }
    }

    private void Apply()
    {
        PlayerSettings settings = Need(Settings);
        IReadOnlyList<SoundPlayer> players = Need(Audio).SoundPlayers;
        float effects = settings.EffectsVolume / (float)PlayerSettings.MaxVolume;
        float waves = settings.WavesVolume / (float)PlayerSettings.MaxVolume;
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i].SoundEffect is { } effect && players[i].AudioSource is { } source)
            {
                source.Volume = effect.Volume * (ReferenceEquals(effect, Waves) ? waves : effects);
            }
        }

        applied = players.Count > 0;
    }

    private static T Need<T>(T? reference)
        where T : class =>
        reference ?? throw new InvalidOperationException($"The volume mixer has no {typeof(T).Name} set.");
}
