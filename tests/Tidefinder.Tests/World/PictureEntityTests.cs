/*
 * Checks entities that choose a picture when shown: the jungle tree from its own list, the small
 * obstacle from the world's current zone. A scripted random source fixes each choice and records
 * the draws, so the tests also pin their number and order. For the small obstacle the picture
 * brings its collision outline along, and a second draw decides mirroring. Obstacle returns the
 * world with the controller, so a test can change region between showings.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Tests.Catalogue;
using Tidefinder.World;
using WorldEnvironment = Tidefinder.World.Environment;

namespace Tidefinder.Tests.World;

/// <summary>The jungle tree and the small obstacle: entities that take a random picture when placed.</summary>
public sealed class PictureEntityTests
{
    private static readonly Vector2[] Square = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    private static readonly Vector2[] Triangle = [new(0f, 0f), new(1f, 0f), new(0f, 1f)];

    /// <summary>
    /// Listed as rock, shells, log wherever the three are used together, so a drawn 0, 1 or 2 picks
    /// them in that order.
    /// </summary>
    private static readonly Sprite Rock = Shaped("rock", Square);
    /// <summary>
    /// Two shapes, so that copying only the first outline, or leaving one behind later, would be
    /// noticed.
    /// </summary>
    private static readonly Sprite Shells = Shaped("shells", Triangle, Square);
    private static readonly Sprite Log = Shaped("log", Triangle);

    [Fact]
    public void AJungleTreeShowsOneOfItsPicturesAtRandom()
    {
        // The upper bound of the draw is exclusive, so 2 is the last of three pictures, the log.
        var random = new ScriptedRandom(ints: [2]);
        var scene = new SceneHarness(random: random).Scene;
        SceneObject obj = scene.CreateObject("palm");
        JungleTreeController tree = obj.AddComponent(new JungleTreeController(EntityType.JungleTree, obj.AddComponent<SpriteRenderer>(), [Rock, Shells, Log]));
        tree.Deactivate();

        tree.Activate(new EntitySpawn(EntityType.JungleTree, new Vector3(1f, 2f, 0f)));

        Assert.Equal(["i[0,3)"], random.Requests);
        Assert.Same(Log, tree.SpriteRenderer.Sprite);
        Assert.True(obj.ActiveSelf);
    }

    /// <summary>
    /// The boundary belongs to the unmirrored side: 0.5 keeps scale 1, while 0.49 flips it to -1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.49f, -1f)]
    [InlineData(0f, -1f)]
    public void ASmallObstacleTakesAZonePictureWithItsOutlineAndIsMirroredBelowOneHalf(float u, float scaleX)
    {
        var random = new ScriptedRandom(floats: [u], ints: [1]);
        (SmallObstacleController obstacle, _) = Obstacle(random);

        obstacle.Activate(new EntitySpawn(EntityType.SmallObstacle, Vector3.Zero));

        // The picture is drawn before the mirroring.
        Assert.Equal(["i[0,3)", "f[0,1]"], random.Requests);
        Assert.Same(Shells, obstacle.SpriteRenderer!.Sprite);
        Assert.Equal(new Vector3(scaleX, 1f, 1f), obstacle.Transform.LocalScale);
        Assert.Equal([Triangle, Square], Paths(obstacle.PolygonCollider!));
    }

    [Fact]
    public void ANewPictureReplacesTheWholeOutlineAndAZoneWithoutPicturesKeepsTheLastLook()
    {
        // The first showing takes shells (1) unmirrored (0.9), the second rock (0) mirrored (0.1).
        // Nothing is scripted for the third.
        var random = new ScriptedRandom(floats: [0.9f, 0.1f], ints: [1, 0]);
        (SmallObstacleController obstacle, WorldEnvironment world) = Obstacle(random);
        var spawn = new EntitySpawn(EntityType.SmallObstacle, Vector3.Zero);

        obstacle.Activate(spawn);
        obstacle.Deactivate();
        obstacle.Activate(spawn);
        // Kept as text because the same renderer and transform are used again in the next showing.
        string afterTwo = $"{obstacle.SpriteRenderer!.Sprite} {obstacle.Transform.LocalScale.X}";
        obstacle.Deactivate();
        // The obstacle was built while region 0 was current, so this works only because the zone
        // is looked up at each showing.
        world.SetRegion(1);
        obstacle.Activate(spawn);

        Assert.Equal("rock -1", afterTwo);
        Assert.Same(Rock, obstacle.SpriteRenderer.Sprite);
        Assert.Equal(-1f, obstacle.Transform.LocalScale.X);
        // Shells had set two paths; a leftover second one would fail here.
        Assert.Equal([Square], Paths(obstacle.PolygonCollider!));
        // Two draws for each of the first two showings and none for the bare zone.
        Assert.Equal(4, random.Requests.Count);
        Assert.True(obstacle.SceneObject.ActiveSelf);
    }

    private static Sprite Shaped(string name, params Vector2[][] shapes) =>
        new(name, 1f, 1f, new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit, shapes);

    private static Vector2[][] Paths(PolygonCollider2D collider)
    {
        var paths = new Vector2[collider.PathCount][];
        for (int i = 0; i < paths.Length; i++)
        {
            paths[i] = [.. collider.GetPath(i)];
        }

        return paths;
    }

    /// <summary>Region 0's zone has three pictures; region 1's zone has none.</summary>
    private static (SmallObstacleController Obstacle, WorldEnvironment World) Obstacle(ScriptedRandom random)
    {
        var scene = new SceneHarness(random: random).Scene;
        // The zones have a random source of their own, so nothing they draw can use up the
        // scripted values or appear in Requests.
        var pictured = new Zone("rocks", new SeededRandom(1), forcedOrder: true, 3, [Rock, Shells, Log], null);
        var bare = new Zone("bare", new SeededRandom(1), forcedOrder: true, 3, [], null);
        var world = new WorldEnvironment(
            "world",
            new Prefab("pool", _ => { }),
            [new Region("beach", random, [], [pictured]), new Region("jungle", random, [], [bare])]);

        SceneObject obj = scene.CreateObject("obstacle");
        SmallObstacleController obstacle = obj.AddComponent(new SmallObstacleController(
            EntityType.SmallObstacle, obj.AddComponent<SpriteRenderer>(), obj.AddComponent<PolygonCollider2D>(), world));
        // Frees the obstacle, so that a test's first Activate is accepted.
        obstacle.Deactivate();
        return (obstacle, world);
    }
}
