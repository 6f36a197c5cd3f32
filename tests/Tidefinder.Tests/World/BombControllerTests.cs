/*
 * Checks how a buried bomb uses the one shared detector. Moving the probe over the bomb claims the
 * detector; when the detection completes, the bomb explodes, OnCollision is raised once and the
 * detector is available again. CanExplode is spent by the explosion and restored by Deactivate
 * followed by Activate. SiteRig holds the detector, game state and collection that the tests read
 * while stepping.
 */
using System.Numerics;
using Tidefinder.State;
using Tidefinder.Tests.Catalogue;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

public sealed class BombControllerTests
{
    private static readonly Vector2 Spot = new(0f, 10f);

    [Fact]
    public void ACompletedBombExplodesOnceCostingOneHitAndLeavesTheDetectorFree()
    {
        // The bomb's own speed, not the upgrade's: 2 per second is half a second of steps.
        var rig = new SiteRig(detectionRate: 0.1f);
        BombController bomb = rig.Bomb(Spot, bombDetectionRate: 2f);
        var hits = new List<string>();
        // Captures the state inside the event: the detector must already be released and reset,
        // while the bomb's object is still active.
        rig.Detector.OnCollision += () => hits.Add($"{rig.Detector.CurrentState}:{rig.Detector.Progress}:{bomb.SceneObject.ActiveSelf}");
        rig.MoveProbe(Spot);
        rig.Harness.Step();
        Assert.True(bomb.InRange);

        int stays = rig.StepUntil(() => hits.Count > 0, 40);

        // Half a second fits 25 steps of 0.02 s, with one more allowed.
        Assert.InRange(stays, 25, 26);
        Assert.Equal(["Available:0:True"], hits);
        Assert.False(bomb.CanExplode);
        Assert.False(bomb.InRange);
        // The bomb's picture is switched off through its renderer, not by deactivating its object.
        Assert.False(bomb.SpriteRenderer!.Enabled);
        Assert.True(bomb.Explosion!.ActiveSelf);

        // Staying over it, or leaving and coming back, finds nothing more to detect in this showing.
        rig.Harness.Step(30);
        rig.MoveProbe(SiteRig.Away);
        rig.Harness.Step();
        rig.MoveProbe(Spot);
        rig.Harness.Step(30);

        Assert.Single(hits);
        Assert.Equal(Detector.State.Available, rig.Detector.CurrentState);
        Assert.Equal(0f, rig.Detector.Progress);
    }

    [Fact]
    public void ShowingAgainRearmsTheBombWithAFreshTurn()
    {
        // One whole-degree draw per showing; the rig's Bomb already makes the first, hence the 40
        // checked before any probe moves.
        var random = new ScriptedRandom(ints: [40, 300]);
        var rig = new SiteRig(random);
        BombController bomb = rig.Bomb(Spot, bombDetectionRate: 5f);
        Assert.Equal(40f, bomb.Transform.LocalRotation);
        int hits = 0;
        rig.Detector.OnCollision += () => hits++;
        rig.MoveProbe(Spot);
        rig.StepUntil(() => hits == 1, 20);

        bomb.Deactivate();
        // Hiding alone must put the explosion away, before the bomb is shown again.
        Assert.False(bomb.Explosion!.ActiveSelf);
        Assert.True(bomb.Activate(new EntitySpawn(EntityType.Bomb, new Vector3(Spot, 0f))));

        Assert.Equal(["i[0,360)", "i[0,360)"], random.Requests);
        Assert.Equal(300f, bomb.Transform.LocalRotation);
        Assert.True(bomb.CanExplode);
        Assert.True(bomb.SpriteRenderer!.Enabled);
        Assert.False(bomb.Explosion.ActiveSelf);
        rig.StepUntil(() => hits == 2, 20);
    }

    [Theory]
    [InlineData(Game.State.Playing, true)]
    [InlineData(Game.State.Paused, false)]
    [InlineData(Game.State.None, false)]
    [InlineData(Game.State.GameOver, false)]
    public void OnlyABombInPlayStartsADetection(Game.State state, bool detects)
    {
        var rig = new SiteRig();
        rig.Game.CurrentState = state;
        // A detection at this rate lasts a full second, so the ten steps below leave it unfinished
        // and the detector still reads Detecting.
        BombController bomb = rig.Bomb(Spot, bombDetectionRate: 1f);
        rig.MoveProbe(Spot);

        rig.Harness.Step(10);

        Assert.Equal(detects, bomb.InRange);
        Assert.Equal(detects ? Detector.State.Detecting : Detector.State.Available, rig.Detector.CurrentState);
    }

    /// <summary>Unlike a dig site, a bomb reached while the detection was busy is not claimed by staying over it.</summary>
    [Fact]
    public void ABombEnteredWhileASiteIsBeingDugStaysQuietAfterTheSiteIsDugUp()
    {
        var rig = new SiteRig(detectionRate: 2f);
        TreasureController site = rig.Treasure(new Vector2(0f, 10f));
        BombController bomb = rig.Bomb(new Vector2(0.7f, 10f), bombDetectionRate: 5f);
        int hits = 0;
        rig.Detector.OnCollision += () => hits++;
        // At -0.3 the probe reaches the site alone, which claims the detector. The next move, to
        // 0.35, is midway between site and bomb, so it overlaps both.
        rig.MoveProbe(new Vector2(-0.3f, 10f));
        rig.Harness.Step();
        rig.MoveProbe(new Vector2(0.35f, 10f));

        rig.StepUntil(() => rig.Collection.Items.Count > 0, 40);
        // A bomb at 5 per second needs just 0.2 s, so these steps would be enough for it to
        // explode if it had claimed the freed detector.
        rig.Harness.Step(30);

        Assert.False(site.InRange);
        Assert.False(bomb.InRange);
        Assert.True(bomb.CanExplode);
        Assert.Equal(0, hits);
        Assert.Equal(Detector.State.Available, rig.Detector.CurrentState);
    }
}
