using Tidefinder.Progression;

namespace Tidefinder.Content;

/// <summary>The five upgrade tracks as upgrades.json builds them.</summary>
internal sealed record LoadedTracks(Armor Armor, BagSize BagSize, Battery Battery, Depth Depth, DetectionRate DetectionRate);
