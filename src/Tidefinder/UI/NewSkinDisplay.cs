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

    // The skins actually subscribed to, so a later change of the property cannot leak the handlers.
    private Skins? subscribed;

    public NewSkinDisplay() => refreshNew = RefreshNew;

    public Skins? Skins { get; set; }

    public SceneObject? NewBadge { get; set; }

    protected override void Start()
    {
        subscribed = Skins;
        if (subscribed is not null)
        {
            IReadOnlyList<Skin> all = subscribed.All;
            for (int i = 0; i < all.Count; i++)
            {
                all[i].OnNewChanged += refreshNew;
            }
        }

        RefreshNew();
    }

    protected override void OnDestroy()
    {
        if (subscribed is null)
        {
            return;
        }

        IReadOnlyList<Skin> all = subscribed.All;
        for (int i = 0; i < all.Count; i++)
        {
            all[i].OnNewChanged -= refreshNew;
        }

        subscribed = null;
    }

    private void RefreshNew()
    {
        if (subscribed is null || NewBadge is null)
        {
            return;
        }

        bool anyNew = false;
        IReadOnlyList<Skin> all = subscribed.All;
        for (int i = 0; i < all.Count; i++)
        {
            anyNew |= all[i].New;
        }

        NewBadge.SetActive(anyNew);
    }
}
