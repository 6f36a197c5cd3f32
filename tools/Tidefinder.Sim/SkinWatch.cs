using Tidefinder.Progression;
using Tidefinder.Testing;

namespace Tidefinder.Sim;

/// <summary>
/// The scene's six detector skins, re-tested where the game re-tests them (after the results bank a run's
/// treasures, before the cash is paid, and after each purchase), so the report can say by which run each
/// skin was unlocked.
/// </summary>
internal sealed class SkinWatch
{
    private readonly Skins skins;
    private readonly HashSet<string> _unlocked = new(StringComparer.Ordinal);

    public SkinWatch(HeadlessGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        skins = game.Main.Content.Skins;
        Check();
    }

    /// <summary>The skins owned before the first run.</summary>
    public IReadOnlyCollection<string> Unlocked => _unlocked;

    /// <summary>Re-tests every requirement; returns the skins unlocked since the last check.</summary>
    public List<string> Check()
    {
        skins.CheckUnlocked();
        var fresh = new List<string>();
        foreach (Skin skin in skins.All)
        {
            if (skin.Unlocked && _unlocked.Add(skin.Name))
            {
                fresh.Add(skin.Name);
            }
        }

        return fresh;
    }
}
