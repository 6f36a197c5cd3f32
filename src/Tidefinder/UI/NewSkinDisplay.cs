using Tidefinder.Engine;
using Tidefinder.Progression;

namespace Tidefinder.UI;

/// <summary>
/// The badge on the trophy room's button: shown while at least one skin is newly unlocked and not yet
/// worn. It follows every skin's new mark, so it clears the moment the last new skin is chosen.
/// </summary>
public sealed class NewSkinDisplay : Component
{
    private readonly Action refreshNew;

    private bool subscribed;

    public NewSkinDisplay(Skins skins, SceneObject newBadge)
    {
        Skins = skins;
        NewBadge = newBadge;
        refreshNew = RefreshNew;
    }

    public Skins Skins { get; }

    public SceneObject NewBadge { get; }

    protected override void Start()
    {
        IReadOnlyList<Skin> all = Skins.All;
        for (int i = 0; i < all.Count; i++)
        {
            all[i].OnNewChanged += refreshNew;
        }

        subscribed = true;

        RefreshNew();
    }

    protected override void OnDestroy()
    {
        if (!subscribed)
        {
            return;
        }

        IReadOnlyList<Skin> all = Skins.All;
        for (int i = 0; i < all.Count; i++)
        {
            all[i].OnNewChanged -= refreshNew;
        }

        subscribed = false;
    }

    private void RefreshNew()
    {
        bool anyNew = false;
        IReadOnlyList<Skin> all = Skins.All;
        for (int i = 0; i < all.Count; i++)
        {
            anyNew |= all[i].New;
        }

        NewBadge.SetActive(anyNew);
    }
}
