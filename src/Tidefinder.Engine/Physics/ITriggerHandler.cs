namespace Tidefinder.Engine.Physics;

/// <summary>
/// A component beside a collider that hears about overlaps involving a trigger. Both objects of a pair hear
/// it, each with the other side's collider. Within one physics step exits come first, then enters, then stays.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>The first step in which the two colliders overlap.</summary>
    void OnTriggerEnter(Collider2D other);

    /// <summary>Every later step in which they still overlap, once per step, with that step's length in seconds.</summary>
    void OnTriggerStay(Collider2D other, float stepTime);

    /// <summary>The first step in which they no longer overlap, or the moment either side stopped taking part.</summary>
    void OnTriggerExit(Collider2D other);
}
