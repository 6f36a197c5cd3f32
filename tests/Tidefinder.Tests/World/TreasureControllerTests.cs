/*
 * Tests how a treasure site picks what it holds when it is shown, and how holding the detector's
 * probe over it turns that into a bagged item. Most tests build a SiteRig, show a site through
 * rig.Treasure, move the probe and step the harness, then read the site, the shared Detector and
 * the Collection. The detector serves one site at a time, so range, progress and state are checked
 * together. The counts rest on a 0.02 s step, and on the step in which the probe enters adding no
 * progress.
 */
using System.Numerics;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.State;
using Tidefinder.Tests.Catalogue;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

public sealed class TreasureControllerTests
{
    /// <summary>
    /// Serves both as spawn point and as probe target, so moving the probe here puts it right on
    /// the site.
    /// </summary>
    private static readonly Vector2 Site = new(0f, 10f);

    /// <summary>
    /// A world of T tiles places a site by (distance + 5.995 − spawn y) / ((T − 2) × 11.99 + 0.5); each
    /// pair of cases sits just either side of the final chest's 0.999.
    /// </summary>
    [Theory]
    [InlineData(10, 90.33f, 0f, true)]
    [InlineData(10, 90.32f, 0f, false)]
    [InlineData(10, 100f, 9.67f, true)]
    [InlineData(10, 100f, 9.68f, false)]
    [InlineData(3, 6.5f, 0f, true)]
    [InlineData(3, 6.48f, 0f, false)]
    [InlineData(3, 0f, 0f, false)]
    [InlineData(2, 0f, 0f, true)]
    public void ASiteDrawsItsTreasureFromItsPlaceInTheRunThenItsTurn(int tiles, float distance, float spawnY, bool chest)
    {
        // Two floats choose a common treasure and the integer gives its rotation. A final chest
        // needs just the integer, so its floats stay unused.
        var random = new ScriptedRandom([0.2f, 0.2f], [137]);
        var rig = new SiteRig(random, tiles: tiles);
        // The distance must be set before the site is made, because the item is already drawn when
        // rig.Treasure returns. With 10 tiles the divisor is 8 × 11.99 + 0.5 = 96.42, so 90.33
        // gives 96.325 / 96.42 = 0.99901, a chest, and 90.32 gives 0.99891, a common one.
        rig.Position.Value = distance;

        TreasureController site = rig.Treasure(new Vector2(0f, spawnY));

        Treasure expected = chest ? rig.EndChest : rig.Commons[0];
        Assert.Same(expected, site.Item);
        // The request log proves the order of draws as well as their ranges: a chest skips both
        // float draws and goes straight to its rotation.
        Assert.Equal(chest ? ["i[0,360)"] : ["f[0,1]", "f[0,1]", "i[0,360)"], random.Requests);
        Assert.Same(expected.Sprite, site.SpriteRenderer!.Sprite);
        Assert.True(site.SpriteRenderer.Enabled);
        Assert.Equal(137f, site.Rotation);
        Assert.Equal(137f, site.Transform.LocalRotation);
        Assert.Equal(new Vector3(0f, spawnY, 0f), site.Transform.LocalPosition);
        Assert.True(site.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The float draws stay the same in every case, so the depth alone moves the result. 0.99 still
    /// gives c0 and 2.7 gives c2, which shows the value is cut down and not rounded.
    /// </summary>
    [Theory]
    [InlineData(0f, "c0")]
    [InlineData(0.99f, "c0")]
    [InlineData(1.5f, "c1")]
    [InlineData(2f, "c2")]
    [InlineData(2.7f, "c2")]
    public void TheDepthLevelIsTheWholePartOfTheDepthUpgrade(float depth, string expected)
    {
        var rig = new SiteRig(new ScriptedRandom([0.2f, 0.2f], [0]), depth: depth);

        TreasureController site = rig.Treasure(Site);

        Assert.Equal(expected, site.Item!.Id);
    }

    [Fact]
    public void EachShowingRebuildsTheTriggerAreaFromItsTreasureOutlinesInTheSameCollider()
    {
        // Each showing takes two floats and one integer: 0 and 0.7 lead to c1, then 0 and 0.2 lead
        // to c0. Going from two outlines to one matters, since a path left over from c1 would show
        // up in the count.
        var rig = new SiteRig(new ScriptedRandom([0f, 0.7f, 0f, 0.2f], [0, 0]));
        TreasureController site = rig.Treasure(Site);
        var area = site.PolygonCollider!;

        Assert.Equal("c1", site.Item!.Id);
        Assert.Equal(2, area.PathCount);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(site.Item.Sprite!.GetPhysicsShape(i), area.GetPath(i));
        }

        site.Deactivate();
        Assert.True(site.Activate(new EntitySpawn(EntityType.Treasure, new Vector3(Site, 0f))));

        Assert.Equal("c0", site.Item!.Id);
        // The collider must be the same object, with its paths replaced, so a reference taken
        // before the second showing still sees the current area.
        Assert.Same(area, site.PolygonCollider);
        Assert.Equal(1, area.PathCount);
        Assert.Equal(site.Item.Sprite!.GetPhysicsShape(0), area.GetPath(0));
    }

    [Fact]
    public void HoldingTheDetectorOverASiteFillsTheDetectionAtTheUpgradeRateAndBagsTheTreasureWhereItLay()
    {
        var rig = new SiteRig(detectionRate: 0.5f);
        // The parent sits 3 up, so the site's local (1, 7) is (1, 10) in the world. That keeps
        // local and world positions apart in the layout check below.
        SceneObject pool = rig.Scene.CreateObject("pool");
        pool.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        TreasureController site = rig.Treasure(new Vector2(1f, 7f), pool);
        var added = new List<(Treasure Item, CollectionLayout Layout)>();
        rig.Collection.OnItemAdded += (item, layout) => added.Add((item, layout));

        rig.MoveProbe(new Vector2(1f, 10f));
        // The entering step claims the detector but adds nothing, hence Detecting with a progress
        // of exactly 0.
        rig.Harness.Step();

        Assert.True(site.InRange);
        Assert.Equal(Detector.State.Detecting, rig.Detector.CurrentState);
        Assert.Equal(0f, rig.Detector.Progress);

        // One step adds 0.02 s × 0.5 = 0.01, so 95 steps reach 0.95, just short of a find.
        rig.Harness.Step(95);
        Assert.Equal(0.95f, rig.Detector.Progress, 3);
        Assert.Empty(added);

        // 2 s of steps at 0.5 per second; the float sum of a hundred 0.01s may need one step more.
        int more = rig.StepUntil(() => added.Count > 0, 10);
        Assert.InRange(95 + more, 100, 101);

        (Treasure item, CollectionLayout layout) = Assert.Single(added);
        Assert.Same(site.Item, item);
        Assert.Equal([item], rig.Collection.Items);
        Assert.Same(item.Sprite, layout.Sprite);
        // The layout holds the world position, not the local (1, 7), so the item is recorded where
        // it was seen lying.
        Assert.Equal(new Vector3(1f, 10f, 0f), layout.Position);
        Assert.Equal(site.Transform.LocalRotation, layout.Rotation);

        // Dug up: empty but still claimed by its tile, and the detector is free for the next site.
        Assert.False(site.SceneObject.ActiveSelf);
        Assert.False(site.SpriteRenderer!.Enabled);
        Assert.True(site.Activated);
        Assert.False(site.InRange);
        Assert.Equal(Detector.State.Available, rig.Detector.CurrentState);
        Assert.Equal(0f, rig.Detector.Progress);

        // The probe still rests on the empty site, so further steps would bag the item twice if a
        // dug-up site could be detected again.
        rig.Harness.Step(10);
        Assert.Single(rig.Collection.Items);
    }

    [Fact]
    public void LeavingASiteLosesItsDetectionAndComingBackStartsAgainFromNothing()
    {
        var rig = new SiteRig(detectionRate: 0.5f);
        TreasureController site = rig.Treasure(Site);
        rig.MoveProbe(Site);
        // One step to enter and 95 at 0.01 make 0.95. The same 96 steps after coming back must
        // give 0.95 again; had the old progress been kept, the item would be in the bag by then.
        rig.Harness.Step(96);
        Assert.Equal(0.95f, rig.Detector.Progress, 3);

        rig.MoveProbe(SiteRig.Away);
        rig.Harness.Step();

        Assert.False(site.InRange);
        Assert.Equal(Detector.State.Available, rig.Detector.CurrentState);
        Assert.Equal(0f, rig.Detector.Progress);

        rig.MoveProbe(Site);
        rig.Harness.Step(96);

        Assert.True(site.InRange);
        Assert.Equal(0.95f, rig.Detector.Progress, 3);
        Assert.Empty(rig.Collection.Items);
    }

    /// <summary>
    /// Two sites side by side: the probe touches the left one first, then straddles both. The right one
    /// waits while the left one owns the detection and takes it over, from nothing, once the left one is
    /// dug up or left, without the probe leaving it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OfTwoOverlappingSitesTheFirstEnteredOwnsTheDetectionAndTheOtherTakesOverWhenItIsFree(bool firstIsDugUp)
    {
        // At a rate of 2, one step adds 0.04, so the ten steps with the probe over both sites
        // reach 0.4. Had both sites fed the detector, the figure would be higher.
        var rig = new SiteRig(detectionRate: 2f);
        TreasureController first = rig.Treasure(new Vector2(0f, 10f));
        TreasureController second = rig.Treasure(new Vector2(0.7f, 10f));
        rig.MoveProbe(new Vector2(-0.3f, 10f));
        rig.Harness.Step();
        rig.MoveProbe(new Vector2(0.35f, 10f));
        rig.Harness.Step(10);

        Assert.True(first.InRange);
        Assert.False(second.InRange);
        Assert.Equal(0.4f, rig.Detector.Progress, 3);

        if (firstIsDugUp)
        {
            // From 0.4, the remaining 0.6 takes about 15 steps, so a limit of 20 leaves room for
            // float rounding.
            rig.StepUntil(() => rig.Collection.Items.Count > 0, 20);
            Assert.Equal([first.Item!], rig.Collection.Items);
        }
        else
        {
            // Far enough right to leave the first site while still touching the second, so the
            // second gets no fresh entry to react to.
            rig.MoveProbe(new Vector2(0.9f, 10f));
        }

        rig.Harness.Step();

        Assert.False(first.InRange);
        Assert.True(second.InRange);
        Assert.Equal(Detector.State.Detecting, rig.Detector.CurrentState);
        // The takeover may already have added one step of 0.04, so the bound is 0.05 and not zero.
        // Progress inherited from the first site would be at least 0.4.
        Assert.True(rig.Detector.Progress < 0.05f, $"the second site started from {rig.Detector.Progress}");
        Assert.Equal(firstIsDugUp ? 1 : 0, rig.Collection.Items.Count);
    }

    /// <summary>
    /// The bag holds 10: 9 leaves room for one more, 10 is full and 12 is over the limit. The cases
    /// outside Playing start from an empty bag, so the game state alone stops them.
    /// </summary>
    [Theory]
    [InlineData(9, Game.State.Playing, true)]
    [InlineData(10, Game.State.Playing, false)]
    [InlineData(12, Game.State.Playing, false)]
    [InlineData(0, Game.State.Paused, false)]
    [InlineData(0, Game.State.None, false)]
    [InlineData(0, Game.State.GameOver, false)]
    public void OnlyASiteInPlayWithRoomInTheBagStartsADetection(int inBag, Game.State state, bool detects)
    {
        var rig = new SiteRig(detectionRate: 2f, bagSize: 10f);
        rig.FillBag(inBag);
        rig.Game.CurrentState = state;
        TreasureController site = rig.Treasure(Site);
        rig.MoveProbe(Site);
        // Checked before any step, so it tests the site's own condition apart from the probe's
        // contact.
        Assert.Equal(detects, site.IsCollectable);

        // At 0.04 a step a find needs about 26 steps, so 60 are plenty. In the case with 9 items,
        // the find fills the bag and the site must then stop being collectable.
        rig.Harness.Step(60);

        if (detects)
        {
            Assert.Equal(inBag + 1, rig.Collection.Items.Count);
            Assert.Same(site.Item, rig.Collection.Items[^1]);
            Assert.True(rig.Collection.IsBagFull((int)rig.BagSize.CurrentValue));
            Assert.False(site.IsCollectable);
        }
        else
        {
            Assert.False(site.InRange);
            Assert.Equal(Detector.State.Available, rig.Detector.CurrentState);
            Assert.Equal(0f, rig.Detector.Progress);
            Assert.Equal(inBag, rig.Collection.Items.Count);
        }
    }

    [Fact]
    public void APauseFreezesTheDetectionWhereItStandsAndPlayResumesIt()
    {
        var rig = new SiteRig(detectionRate: 0.5f);
        TreasureController site = rig.Treasure(Site);
        rig.MoveProbe(Site);
        // One step to enter plus 40 at 0.01 gives 0.4. The 50 paused steps would add 0.5 if they
        // counted, so the exact comparison below catches even one of them.
        rig.Harness.Step(41);
        float reached = rig.Detector.Progress;
        Assert.Equal(0.4f, reached, 3);

        rig.Game.SetPaused();
        rig.Harness.Step(50);

        Assert.Equal(reached, rig.Detector.Progress);
        Assert.True(site.InRange);

        rig.Game.SetPlaying();
        // Twenty steps add the full 0.2, so resuming costs no new entering step: the site kept its
        // claim through the pause.
        rig.Harness.Step(20);

        Assert.Equal(0.6f, rig.Detector.Progress, 3);
    }

    [Fact]
    public void AFinishedDetectionIsIgnoredByEverySiteThatDoesNotOwnIt()
    {
        var rig = new SiteRig();
        TreasureController site = rig.Treasure(Site);
        rig.Harness.Step();

        // Driven from outside any site: nobody is in range, so nothing is dug up.
        Assert.True(rig.Detector.Start());
        rig.Detector.AddProgress(1f, 1f);

        Assert.Equal(Detector.State.Finished, rig.Detector.CurrentState);
        Assert.Empty(rig.Collection.Items);
        Assert.True(site.SceneObject.ActiveSelf);
    }
}
