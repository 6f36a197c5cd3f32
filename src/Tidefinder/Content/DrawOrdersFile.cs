using Tidefinder.Art;

namespace Tidefinder.Content;

/// <summary>
/// draw_orders.json: every draw order of the game in one table, the world's layers and the screens'
/// canvases, each written out as a whole number.
/// <code>
/// { "world": { "background": 0, "buried": 10, ..., "touchGuide": 33 },
///   "canvases": { "menu": 10, "playing": 20, "gameOver": 30, "focus": 1000 } }
/// </code>
/// </summary>
internal static class DrawOrdersFile
{
    public const string FileName = "draw_orders.json";

    public static DrawOrders Read(DataNode root)
    {
        root.ExpectFields("world", "canvases");
        DataNode world = root.Field("world");
        world.ExpectFields(
            "background", "buried", "tutorialHint", "cannonBall", "standing", "melon", "flying",
            "detector", "goldOverlay", "pickup", "detectorEffects", "priceTag", "touchGuide");
        DataNode canvases = root.Field("canvases");
        canvases.ExpectFields("menu", "playing", "gameOver", "focus");
        return new DrawOrders(
            Background: world.Field("background").Int(),
            Buried: world.Field("buried").Int(),
            TutorialHint: world.Field("tutorialHint").Int(),
            CannonBall: world.Field("cannonBall").Int(),
            Standing: world.Field("standing").Int(),
            Melon: world.Field("melon").Int(),
            Flying: world.Field("flying").Int(),
            Detector: world.Field("detector").Int(),
            GoldOverlay: world.Field("goldOverlay").Int(),
            Pickup: world.Field("pickup").Int(),
            DetectorEffects: world.Field("detectorEffects").Int(),
            PriceTag: world.Field("priceTag").Int(),
            TouchGuide: world.Field("touchGuide").Int(),
            MenuCanvas: canvases.Field("menu").Int(),
            PlayingCanvas: canvases.Field("playing").Int(),
            GameOverCanvas: canvases.Field("gameOver").Int(),
            FocusCanvas: canvases.Field("focus").Int());
    }
}
