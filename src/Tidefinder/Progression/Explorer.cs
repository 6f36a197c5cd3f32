/*
 * Ties a skin to the depth track, which is loaded first so the unlock check sees its saved level.
 */
using Tidefinder.Platform;

namespace Tidefinder.Progression;

/// <summary>Unlocked once the depth track reaches level 2.</summary>
public sealed class Explorer : Skin
{
    public const int RequiredDepthLevel = 2;

    private readonly Depth depth;

    public Explorer(string name, PreferenceStore store, Depth depth)
        : base(name, store, SkinType.Explorer, earned: true)
    {
        ArgumentNullException.ThrowIfNull(depth);
        this.depth = depth;
    }

    /// <summary>
    /// Level 1 fails and 2 passes; once unlocked, a later drop changes nothing.
    /// </summary>
    public override bool MeetsRequirement() => depth.NumUpgrades >= RequiredDepthLevel;

    protected override void LoadRequirementSources() => depth.Load();
}
