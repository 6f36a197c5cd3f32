namespace Tidefinder.Art;

/// <summary>
/// Where everything drawn sits in the draw order, higher over lower, as draw_orders.json gives it: the
/// world's layers (a renderer's sort order) and the screens' canvases (a canvas's order, over the whole
/// world). Kept apart from the builders because the data's readers place what they build (a skin's
/// detection effect) among the same layers.
/// </summary>
/// <param name="Background">The tiles' backgrounds, under everything else.</param>
/// <param name="Buried">Dig sites and bombs: under everything standing on the sand.</param>
/// <param name="TutorialHint">The tutorial's hints, just over the buried sites they point at.</param>
/// <param name="CannonBall">A cannon's ball, under its carriage, so it shows only once it leaves the muzzle.</param>
/// <param name="Standing">Everything standing on the sand.</param>
/// <param name="Melon">The falling melon, over its splash.</param>
/// <param name="Flying">What flies over the beach: the parrot, the explosions, the muzzle flash.</param>
/// <param name="Detector">The detector's picture.</param>
/// <param name="GoldOverlay">The gold overlay, just over the detector's picture.</param>
/// <param name="Pickup">A treasure rising from the sand as it is picked up.</param>
/// <param name="DetectorEffects">Sparks, smoke, explosion and the detection effects, over the detector and its gold.</param>
/// <param name="PriceTag">The value that pops up over a pickup.</param>
/// <param name="TouchGuide">The touch guide, over everything of the detector's.</param>
/// <param name="MenuCanvas">The menu's screen.</param>
/// <param name="PlayingCanvas">The heads-up screen of a run.</param>
/// <param name="GameOverCanvas">The results.</param>
/// <param name="FocusCanvas">The keyboard focus ring, over every screen.</param>
public sealed record DrawOrders(
    int Background,
    int Buried,
    int TutorialHint,
    int CannonBall,
    int Standing,
    int Melon,
    int Flying,
    int Detector,
    int GoldOverlay,
    int Pickup,
    int DetectorEffects,
    int PriceTag,
    int TouchGuide,
    int MenuCanvas,
    int PlayingCanvas,
    int GameOverCanvas,
    int FocusCanvas);
