namespace Tidefinder.Sim;

/// <summary>One level bought in the shop: the track's name, the level reached and what it cost.</summary>
public readonly record struct Purchase(string Track, int Level, int Cost);
