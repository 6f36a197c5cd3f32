using System.Numerics;
using System.Text.Json.Nodes;
using Tidefinder.Engine.Rendering;
using Tidefinder.Run;
using Tidefinder.State;
using Tidefinder.Tests.Content;
using Tidefinder.World;

namespace Tidefinder.Tests.Scenes;

/// <summary>Whole runs on the real scene built from the real content, driven only by the input the window feeds.</summary>
public sealed class WholeRunTests(SceneMedia media) : IClassFixture<SceneMedia>
{
    private const float LongestWait = 60f;

    public enum Cause
    {
        Battery,
        Bag,
        Lives,
    }

    [Fact]
    public void PlayStartsARunAndHoldingTheCoilOverASiteDigsItUp()
    {
        var rig = new GameRig(media);
        Assert.Equal(Game.State.None, rig.Game.CurrentState);

        rig.PressPlay();
        Assert.Equal(Game.State.Playing, rig.Game.CurrentState);

        TreasureController site = rig.Showing<TreasureController>(s => s.Item is not null)[0];
        Collection bag = rig.Main.Assets.Collection;
        bool dug = rig.SteerOnto(() => site.Transform.Position, () => bag.Items.Count > 0, LongestWait);

        Assert.True(dug, "the site under the coil was never dug up");
        Assert.Same(site.Item, bag.Items[0]);
        Assert.Equal(Game.State.Playing, rig.Game.CurrentState);
        Assert.Equal(Detector.State.Available, rig.Main.Assets.Detector.CurrentState);
    }

    /// <summary>The drag hint on the real scene: hidden on the menu, shown once a run plays untouched, gone while the finger steers.</summary>
    [Fact]
    public void TheTouchGuideShowsWhileARunPlaysAndNobodySteers()
    {
        var rig = new GameRig(media);
        SpriteRenderer guide = rig.Main.DetectorTouch.TouchGuide!;
        rig.Harness.StepSeconds(1f);
        Assert.False(guide.Enabled, "the guide shows on the menu");

        rig.PressPlay();
        rig.Harness.StepSeconds(DetectorTouch.ShowDelay + DetectorTouch.FadeDuration + 0.1f);
        Assert.True(guide.Enabled);
        Assert.Equal(Color.White, guide.Color);
        Assert.InRange(guide.Transform.Position.Y, 0f, rig.CoilCentre.Y);

        rig.Scene.Input.SetPointer(new Vector2(GameRig.ViewWidth / 2f, GameRig.ViewHeight / 2f), true);
        rig.Harness.Step();
        Assert.False(guide.Enabled, "the guide stays up while the player steers");

        rig.Scene.Input.SetPointer(rig.Scene.Input.PointerPosition, false);
        rig.Harness.StepSeconds(DetectorTouch.ShowDelay + DetectorTouch.FadeDuration + 0.1f);
        Assert.True(guide.Enabled);
    }

    [Theory]
    [InlineData(Cause.Battery, Game.Death.BatteryEmpty)]
    [InlineData(Cause.Bag, Game.Death.BagFull)]
    [InlineData(Cause.Lives, Game.Death.DetectorBroken)]
    public void EachCauseEndsTheRunAndClaimingGoesBackToTheMenu(Cause cause, Game.Death expected)
    {
        var store = new MemoryPreferenceStore();
        string? data = null;
        if (cause == Cause.Battery)
        {
            // Plenty of armour, so nothing but the battery can end a run that is left to itself.
            store.SetInt("upgrades.armor", 4);
        }
        else if (cause == Cause.Lives)
        {
            // Two lives, and a battery that outlasts the wait for a second rock to come along.
            store.SetInt("upgrades.armor", 1);
            store.SetInt("upgrades.battery", 6);
        }
        else
        {
            data = DataWithBagOfOne();
        }

        var rig = new GameRig(media, store, data);
        rig.PressPlay();
        Assert.Equal(Game.State.Playing, rig.Game.CurrentState);

        switch (cause)
        {
            case Cause.Battery:
                rig.Harness.StepSeconds(rig.Main.Content.Battery.CurrentValue + 1f);
                break;
            case Cause.Bag:
                TreasureController site = rig.Showing<TreasureController>(s => s.Item is not null)[0];
                rig.SteerOnto(() => site.Transform.Position, () => rig.Game.CurrentState != Game.State.Playing, LongestWait);
                Assert.Single(rig.Main.Assets.Collection.Items);
                break;
            case Cause.Lives:
                HitObstacles(rig);
                break;
        }

        Assert.Equal(Game.State.GameOver, rig.Game.CurrentState);
        Assert.Equal(expected, rig.Game.LastDeath);
        Assert.Equal(1, rig.Game.NumberOfRuns);

        rig.PressClaim();
        Assert.Equal(Game.State.None, rig.Game.CurrentState);
        Assert.Equal(0f, rig.Main.Content.Position.Value);
        Assert.Empty(rig.Main.Assets.Collection.Items);
    }

    /// <summary>Two lives: the first hit costs one and the run goes on; the second ends it.</summary>
    private static void HitObstacles(GameRig rig)
    {
        Lives lives = rig.Main.Assets.Lives;
        Assert.Equal(2, lives.Amount);
        int seen = lives.Amount;
        for (int hit = 0; hit < 2; hit++)
        {
            SmallObstacleController rock = NextObstacleAhead(rig);
            bool struck = rig.SteerOnto(() => rock.Transform.Position, () => lives.Amount < seen, LongestWait);
            Assert.True(struck, "the coil steered onto a rock never hit it");
            Assert.Equal(seen - 1, lives.Amount);
            seen = lives.Amount;
            if (hit == 0)
            {
                Assert.Equal(Game.State.Playing, rig.Game.CurrentState);
                Assert.Equal(DetectorSkin.Health.Damaged1, rig.Main.DetectorSkin.CurrentHealth);
            }
        }

        Assert.Equal(DetectorSkin.Health.Destroyed, rig.Main.DetectorSkin.CurrentHealth);
    }

    /// <summary>
    /// The lowest rock still above the coil that can still hit it, waiting frames for one to come into the
    /// tiles if need be. A rock that has struck the coil lets it through for the rest of its showing, and it
    /// may still sit above the coil just after the hit, so it is passed over.
    /// </summary>
    private static SmallObstacleController NextObstacleAhead(GameRig rig)
    {
        for (int frame = 0; frame < 5000; frame++)
        {
            float coil = rig.CoilCentre.Y + 1f;
            List<SmallObstacleController> ahead = rig.Showing<SmallObstacleController>(o => o.Transform.Position.Y > coil && o.PolygonCollider is { Enabled: true });
            if (ahead.Count > 0)
            {
                return ahead[0];
            }

            rig.Harness.Step();
        }

        throw new InvalidOperationException("No rock came along.");
    }

    private static string DataWithBagOfOne()
    {
        DirectoryInfo copy = Directory.CreateTempSubdirectory("tidefinder-scene-");
        foreach (string file in Directory.GetFiles(ContentFolders.Data))
        {
            File.Copy(file, Path.Combine(copy.FullName, Path.GetFileName(file)));
        }

        string upgrades = Path.Combine(copy.FullName, "upgrades.json");
        JsonNode root = JsonNode.Parse(File.ReadAllText(upgrades))!;
        root["bagSize"]!["ladder"]![0]!["value"] = 1;
        File.WriteAllText(upgrades, root.ToJsonString());
        return copy.FullName;
    }
}
