using Tidefinder.Engine;
using Tidefinder.Progression;

namespace Tidefinder.UI;

/// <summary>
/// The trophy room's detectors grid: one trophy per skin in <see cref="SkinOrder"/>, the golden skin
/// first whatever order the skins are kept in. The template is the first trophy; the others are cloned
/// beside it once, by <see cref="Setup"/>.
/// </summary>
public sealed class DetectorsTrophyDisplay : Component
{
    // Empty until the set-up clones the grid; a refresh or release before it has nothing to reach.
    private readonly List<DetectorTrophy> _trophies = [];

    /// <summary>The grid's order: Midas, Classic, Explorer, Hydrator, Elektro, Plunderer.</summary>
    public static IReadOnlyList<SkinType> SkinOrder { get; } =
        [SkinType.Midas, SkinType.Classic, SkinType.Explorer, SkinType.Hydrator, SkinType.Elektro, SkinType.Plunderer];

    public DetectorsTrophyDisplay(Skins skins, DetectorTrophy clonableTrophy)
    {
        Skins = skins;
        ClonableTrophy = clonableTrophy;
    }

    public Skins Skins { get; }

    /// <summary>The first trophy, already in the grid; every further trophy is a clone of it under the same parent.</summary>
    public DetectorTrophy ClonableTrophy { get; }

    /// <summary>The trophies in grid order, the template first; empty before <see cref="Setup"/>.</summary>
    public IReadOnlyList<DetectorTrophy> Trophies => _trophies;

    public void Setup()
    {
        DetectorTrophy template = ClonableTrophy;
        _trophies.Clear();
        template.Setup(Skins.GetSkin(SkinOrder[0]));
        _trophies.Add(template);
        for (int i = 1; i < SkinOrder.Count; i++)
        {
            _trophies.Add(CreateTrophy(template, Skins.GetSkin(SkinOrder[i])));
        }
    }

    /// <summary>Unlocks what the last run earned first, so a skin won since the last look shows as new now.</summary>
    public void Refresh()
    {
        Skins.CheckUnlocked();
        for (int i = 0; i < _trophies.Count; i++)
        {
            _trophies[i].Refresh();
        }
    }

    /// <summary>Unsubscribes every trophy from the skins, whether or not the grid was ever shown.</summary>
    public void Release()
    {
        for (int i = 0; i < _trophies.Count; i++)
        {
            _trophies[i].Release();
        }
    }

    private static DetectorTrophy CreateTrophy(DetectorTrophy template, Skin skin)
    {
        SceneObject copy = template.Scene.Clone(template.SceneObject, template.SceneObject.Parent);
        DetectorTrophy trophy = copy.GetRequiredComponent<DetectorTrophy>();
        trophy.Setup(skin);
        return trophy;
    }
}
