namespace Tidefinder.Progression;

/// <summary>
/// One rung of a track's ladder: what it costs to reach, and the track's value while it is current.
/// The first rung is where every player starts, so its cost is never charged.
/// </summary>
public readonly record struct Upgrade(int Cost, float Value);
