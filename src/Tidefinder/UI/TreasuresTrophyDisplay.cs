using Tidefinder.Catalogue;
using Tidefinder.Engine;

namespace Tidefinder.UI;

/// <summary>
/// The trophy room's treasures grid: one view per treasure of the catalogue, in ascending order of
/// value. The template is the first view; the others are cloned beside it once, by <see cref="Setup"/>,
/// and every <see cref="Refresh"/> after that only rewrites them.
/// </summary>
public sealed class TreasuresTrophyDisplay : Component
{
    // Empty until the set-up clones the grid; a refresh before it has nothing to show.
    private readonly List<TreasureTrophy> _itemViews = [];

    public TreasuresTrophyDisplay(Treasures treasures, TreasureTrophy clonableView)
    {
        Treasures = treasures;
        ClonableView = clonableView;
    }

    public Treasures Treasures { get; }

    /// <summary>The first view, already in the grid; every further view is a clone of it under the same parent.</summary>
    public TreasureTrophy ClonableView { get; }

    /// <summary>The views in grid order, the template first; empty before <see cref="Setup"/>.</summary>
    public IReadOnlyList<TreasureTrophy> ItemViews => _itemViews;

    public void Setup()
    {
        TreasureTrophy template = ClonableView;
        int count = Treasures.Items.Count;
        _itemViews.Clear();
        _itemViews.Add(template);
        for (int i = 1; i < count; i++)
        {
            _itemViews.Add(CreateItemView(template));
        }
    }

    public void Refresh()
    {
        if (_itemViews.Count == 0)
        {
            return;
        }

        // One read of the catalogue: each read builds and sorts a fresh list, always in the same order.
        List<Treasure> items = Treasures.Items;
        for (int i = 0; i < _itemViews.Count; i++)
        {
            _itemViews[i].RefreshForTreasure(i < items.Count ? items[i] : null);
        }
    }

    private static TreasureTrophy CreateItemView(TreasureTrophy template)
    {
        SceneObject copy = template.Scene.Clone(template.SceneObject, template.SceneObject.Parent);
        return copy.GetRequiredComponent<TreasureTrophy>();
    }
}
