namespace Tidefinder.Progression;

/// <summary>The five upgrade tracks, as upgrades.json builds them; the run reads its limits from them.</summary>
public sealed record UpgradeTracks(Armor Armor, BagSize BagSize, Battery Battery, Depth Depth, DetectionRate DetectionRate);
