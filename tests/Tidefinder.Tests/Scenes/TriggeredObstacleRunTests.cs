using System.Text.Json.Nodes;
using Tidefinder.Audio;
using Tidefinder.Engine.Rendering;
using Tidefinder.Tests.Content;
using Tidefinder.World;

namespace Tidefinder.Tests.Scenes;

/// <summary>
/// The triggered obstacles in a real run: the first zone is given over to one kind, straight ahead of the
/// coil, and the run is left to scroll it down onto the coil.
/// </summary>
public sealed class TriggeredObstacleRunTests(SceneMedia media) : IClassFixture<SceneMedia>
{
    private const float LongestWait = 10f;

    /// <summary>How far up its tile the obstacle stands: well above the coil and its reach when the run starts.</summary>
    private const float AheadOnTile = 3f;

    /// <summary>A cannon fires from far up the beach, so it stands further up.</summary>
    private const float CannonAheadOnTile = 9f;

    public static TheoryData<EntityType, string> Obstacles => new()
    {
        { EntityType.BeachBall, "" },
        { EntityType.CrabBlue, "crab_scurry" },
        { EntityType.Canon, "cannon_fire" },
        { EntityType.SandCastle, "castle_popup" },
        { EntityType.Watermelon, "melon_land" },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void TheObstacleAheadReactsWhenTheRunBringsTheCoilNear(EntityType type, string sound)
    {
        var rig = new GameRig(media, dataFolder: DataWithFirstZoneOf(type));
        int plays = 0;
        if (sound.Length > 0)
        {
            rig.Main.Content.Sound(sound).OnPlay += () => plays++;
        }

        rig.PressPlay();
        TriggerableController obstacle = rig.Showing<TriggerableController>(o => o.Entity == type)[0];
        Assert.Equal(TriggerState.Untriggered, obstacle.State);
        float coilAtStart = rig.CoilCentre.Y;
        Assert.True(obstacle.Transform.Position.Y > coilAtStart + 2f, "the obstacle starts on the coil");

        bool reacted = rig.StepUntil(() => obstacle.State == TriggerState.Triggered, LongestWait);
        Assert.True(reacted, $"the {type} never reacted to the coil");

        // Triggered ahead of the coil, not on it: the player sees the reaction coming.
        Assert.True(obstacle.Transform.Position.Y > rig.CoilCentre.Y + 1f, "it reacted only once the coil was on it");
        // It stands in the coil's way, so the run may well end in the hit; the reaction plays out regardless.
        rig.Harness.StepSeconds(2.5f);
        Assert.Equal(sound.Length > 0 ? 1 : 0, plays);
        AssertReactionPlayed(obstacle);
    }

    private static void AssertReactionPlayed(TriggerableController obstacle)
    {
        switch (obstacle)
        {
            case BeachBallController ball:
                Assert.Equal(ball.EndPosition.X, ball.Transform.LocalPosition.X, 3);
                Assert.NotEqual(ball.StartPosition.X, ball.EndPosition.X);
                break;
            case BlueCrabController crab:
                Assert.NotSame(crab.StillFrame, crab.SpriteRenderer!.Sprite);
                break;
            case CanonController canon:
                Assert.True(canon.Firing!.ActiveSelf);
                Assert.Equal(-20f, canon.CanonBall!.Transform.LocalPosition.Y, 3);
                break;
            case SandCastleController castle:
                Material material = castle.SpriteRenderer!.Material!;
                Assert.Equal(castle.StartOffset * 0.05f, material.GetFloat(SandCastleController.OffsetName), 4);
                break;
            case WatermelonController melon:
                Assert.Equal(melon.EndPos.X, melon.Transform.LocalPosition.X, 3);
                Assert.Equal(melon.EndPos.Y, melon.Transform.LocalPosition.Y, 3);
                Assert.True(melon.Sand!.ActiveSelf);
                break;
        }
    }

    /// <summary>
    /// The real data, with every layout of the first zone but the start tile (which lies under the coil
    /// when the run begins) holding just one <paramref name="type"/> in the middle of the beach.
    /// </summary>
    private static string DataWithFirstZoneOf(EntityType type)
    {
        DirectoryInfo copy = Directory.CreateTempSubdirectory("tidefinder-obstacles-");
        foreach (string file in Directory.GetFiles(ContentFolders.Data))
        {
            File.Copy(file, Path.Combine(copy.FullName, Path.GetFileName(file)));
        }

        string world = Path.Combine(copy.FullName, "world.json");
        JsonNode root = JsonNode.Parse(File.ReadAllText(world))!;
        foreach (JsonNode? layout in root["regions"]![0]!["zones"]![0]!["layouts"]!.AsArray().Skip(1))
        {
            var spawn = new JsonObject
            {
                ["entity"] = type.ToString(),
                ["x"] = 0,
                ["y"] = type == EntityType.Canon ? CannonAheadOnTile : AheadOnTile,
            };
            layout!["spawns"] = new JsonArray(spawn);
        }

        File.WriteAllText(world, root.ToJsonString());
        return copy.FullName;
    }
}
