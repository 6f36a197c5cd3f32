namespace Tidefinder.Content;

/// <summary>
/// entities.json: the tuning of every entity with behaviour of its own: speeds, ranges, picture counts
/// and trigger areas, in world units, seconds and degrees.
/// <code>
/// { "redCrab": { "frames": 4, "moveSpeed": 0.35, ... }, "parrot": { "radius": 1.5, ... }, "bomb": { "detectionRate": 1 },
///   "beachBall": { ..., "area": { "depth": 1, "ahead": 1.5 } }, "blueCrab": { ..., "area": { "width": 4.5, "depth": 4, "ahead": 1 } },
///   "cannon": { ... }, "sandCastle": { ... }, "watermelon": { ..., "area": { "width": 22, "depth": 1, "beyondLanding": 2.5 } } }
/// </code>
/// </summary>
internal static class EntitiesFile
{
    public const string FileName = "entities.json";

    public static EntityTuning Read(DataNode root)
    {
        root.ExpectFields("redCrab", "parrot", "bomb", "beachBall", "blueCrab", "cannon", "sandCastle", "watermelon");
        return new EntityTuning(
            RedCrab(root.Field("redCrab")),
            Parrot(root.Field("parrot")),
            Bomb(root.Field("bomb")),
            BeachBall(root.Field("beachBall")),
            BlueCrab(root.Field("blueCrab")),
            Cannon(root.Field("cannon")),
            SandCastle(root.Field("sandCastle")),
            Watermelon(root.Field("watermelon")));
    }

    private static EntityTuning.RedCrabSetup RedCrab(DataNode node)
    {
        node.ExpectFields("frames", "moveSpeed", "speedRange", "moveRange", "frameTime");
        return new EntityTuning.RedCrabSetup(
            node.Field("frames").Int(min: 1),
            node.Field("moveSpeed").Float(min: 0f),
            node.Field("speedRange").Float(min: 0f),
            node.Field("moveRange").Float(min: 0f),
            node.Field("frameTime").Float(min: 0f));
    }

    private static EntityTuning.ParrotSetup Parrot(DataNode node)
    {
        node.ExpectFields("radius", "minRotateSpeed", "maxRotateSpeed");
        return new EntityTuning.ParrotSetup(
            node.Field("radius").Float(min: 0f),
            node.Field("minRotateSpeed").Float(),
            node.Field("maxRotateSpeed").Float());
    }

    private static EntityTuning.BombSetup Bomb(DataNode node)
    {
        node.ExpectFields("detectionRate");
        return new EntityTuning.BombSetup(node.Field("detectionRate").Float(min: 0f));
    }

    private static EntityTuning.BeachBallSetup BeachBall(DataNode node)
    {
        node.ExpectFields("xOffset", "rotateSpeed", "area");
        DataNode area = node.Field("area");
        area.ExpectFields("depth", "ahead");
        return new EntityTuning.BeachBallSetup(
            node.Field("xOffset").Float(),
            node.Field("rotateSpeed").Float(),
            area.Field("depth").Float(min: 0f),
            area.Field("ahead").Float());
    }

    private static EntityTuning.BlueCrabSetup BlueCrab(DataNode node)
    {
        node.ExpectFields("scuttleFrames", "spawnRange", "moveRange", "frameTime", "area");
        return new EntityTuning.BlueCrabSetup(
            node.Field("scuttleFrames").Int(min: 1),
            node.Field("spawnRange").Float(min: 0f),
            node.Field("moveRange").Float(min: 0f),
            node.Field("frameTime").Float(min: 0f),
            Area(node.Field("area")));
    }

    private static EntityTuning.CannonSetup Cannon(DataNode node)
    {
        node.ExpectFields("sideLaneInner", "sideLaneOuter", "middleLaneHalfWidth", "body", "muzzleFlashY", "area");
        DataNode body = node.Field("body");
        body.ExpectFields("width", "depth");
        return new EntityTuning.CannonSetup(
            node.Field("sideLaneInner").Float(min: 0f),
            node.Field("sideLaneOuter").Float(min: 0f),
            node.Field("middleLaneHalfWidth").Float(min: 0f),
            body.Field("width").Float(min: 0f),
            body.Field("depth").Float(min: 0f),
            node.Field("muzzleFlashY").Float(),
            Area(node.Field("area")));
    }

    private static EntityTuning.SandCastleSetup SandCastle(DataNode node)
    {
        node.ExpectFields("startOffset", "area");
        return new EntityTuning.SandCastleSetup(node.Field("startOffset").Float(), Area(node.Field("area")));
    }

    private static EntityTuning.WatermelonSetup Watermelon(DataNode node)
    {
        node.ExpectFields("xOffset", "yOffset", "startRotate", "endRotate", "area");
        DataNode area = node.Field("area");
        area.ExpectFields("width", "depth", "beyondLanding");
        return new EntityTuning.WatermelonSetup(
            node.Field("xOffset").Float(),
            node.Field("yOffset").Float(),
            node.Field("startRotate").Float(),
            node.Field("endRotate").Float(),
            area.Field("width").Float(min: 0f),
            area.Field("depth").Float(min: 0f),
            area.Field("beyondLanding").Float());
    }

    private static EntityTuning.Area Area(DataNode node)
    {
        node.ExpectFields("width", "depth", "ahead");
        return new EntityTuning.Area(node.Field("width").Float(min: 0f), node.Field("depth").Float(min: 0f), node.Field("ahead").Float());
    }
}
