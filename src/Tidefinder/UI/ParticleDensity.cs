using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>Halves every particle effect of the scene while the player asks for reduced motion.</summary>
public sealed class ParticleDensity : Component
{
    /// <summary>The share of particles born under reduced motion.</summary>
    public const float ReducedScale = 0.5f;

    private readonly List<ParticleEmitter> emitters = [];
    private readonly Action apply;
    private bool subscribed;
    private bool applied;

    public ParticleDensity(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;

        // Made once, so the subscription and the unsubscription pass the same delegate.
        apply = Apply;
    }

    public PlayerSettings Settings { get; }

    protected override void Start()
    {
        Settings.OnSettingsChanged += apply;
        subscribed = true;
    }

    protected override void Update()
    {
        // On the first frame, when every pool has made its effects.
        if (!applied)
        {
            Apply();
            applied = true;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            Settings.OnSettingsChanged -= apply;
            subscribed = false;
        }
    }

    private void Apply()
    {
        // Gathered afresh each time (a rare change), so effects made since are caught too.
        var found = new List<ParticleEmitter>();
        emitters.Clear();
        foreach (SceneObject root in Scene.RootObjects)
        {
            root.GetComponentsInChildren(found, includeInactive: true);
            emitters.AddRange(found);
        }

        float scale = Settings.ReducedMotion ? ReducedScale : 1f;
        for (int i = 0; i < emitters.Count; i++)
        {
            emitters[i].EmissionScale = scale;
        }
    }
}
