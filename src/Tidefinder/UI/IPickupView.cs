namespace Tidefinder.UI;

/// <summary>
/// A pooled view of a pickup effect. Pools never grow during a run: when every view is busy, the oldest
/// one (the first) is cut short and reused, so a burst of pickups never allocates.
/// </summary>
public interface IPickupView
{
    bool InUse { get; }

    void CancelAnimation();

    /// <summary>The first view not in use, or the first view cut short when all are busy.</summary>
    static T FirstUnused<T>(T[] views)
        where T : IPickupView
    {
        for (int i = 0; i < views.Length; i++)
        {
            if (!views[i].InUse)
            {
                return views[i];
            }
        }

        T first = views[0];
        first.CancelAnimation();
        return first;
    }
}
