namespace Tidefinder.Art;

/// <summary>
/// Where the world's layers sit in the draw order. Kept apart from the builders because the data's
/// readers place what they build (a skin's detection effect) among the same layers.
/// </summary>
public static class DrawOrder
{
    /// <summary>The tiles' backgrounds, under everything else.</summary>
    public const int Background = 0;

    public const int Detector = 30;

    /// <summary>The gold overlay, drawn just above the detector's picture.</summary>
    public const int GoldOverlay = Detector + 1;

    /// <summary>Sparks, smoke, explosion and the detection effects, over the detector and its gold.</summary>
    public const int DetectorEffects = Detector + 2;

    /// <summary>The touch guide, over everything of the detector's.</summary>
    public const int TouchGuide = DetectorEffects + 1;
}
