/*
 * Checks how the detector responds to hits, detections and changes of run state: lives, sounds,
 * screen shake, haptics and the dip in its height. Each test builds a DetectorRig, usually already
 * playing, and drives it through Run.Detector or a physical collision. Harness steps then let
 * timed work advance. Run.Mark notes a place in the shared log and Since returns what followed, so
 * setup entries stay out of the comparison.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Run;
using Tidefinder.State;

namespace Tidefinder.Tests.Run;

public sealed class DetectorControllerTests
{
    [Theory]
    [InlineData(PlatformKind.Desktop, 0)]
    [InlineData(PlatformKind.Android, 0)]
    [InlineData(PlatformKind.IPhone, 1)]
    public void SetUpPlacesTheAnchorAtTheTopOfTheViewActivatesTheDetectorAndPreparesHapticsOnIOSOnly(PlatformKind platform, int inits)
    {
        var rig = new DetectorRig(platform);

        rig.Run.Start();

        Assert.True(rig.Body.ActiveSelf);
        Assert.Equal(new Vector3(0f, DetectorRig.OrthographicSize + Detector.AnchorOriginX, 0f), rig.Anchor.Transform.LocalPosition);
        Assert.Equal(inits, rig.Haptics("init"));
    }

    /// <summary>A solid hit counts only in a playing run; a bomb always does. Armour "1" makes the hit the last.</summary>
    [Theory]
    [InlineData(Game.State.Playing, false, "3", 2, "hit")]
    [InlineData(Game.State.Playing, true, "3", 2, "hit")]
    [InlineData(Game.State.Playing, false, "1", 0, "explosion")]
    [InlineData(Game.State.Paused, false, "3", 3, null)]
    [InlineData(Game.State.None, false, "3", 3, null)]
    [InlineData(Game.State.Paused, true, "3", 2, "hit")]
    public void AHitCostsALifeAndSoundsByWhatIsLeft(Game.State state, bool bomb, string armor, int livesLeft, string? sound)
    {
        var rig = new DetectorRig(data: new RunData { Armor = armor }).StartPlaying();
        SceneObject crab = rig.Obstacle();
        rig.Harness.Step();
        if (state != Game.State.Playing)
        {
            rig.Run.Game.CurrentState = state;
        }

        // Lives are set after the state change, so livesLeft counts from this number: armour "3"
        // gives 2 after one hit and stays 3 when the hit is ignored.
        rig.Run.Lives.Amount = int.Parse(armor, System.Globalization.CultureInfo.InvariantCulture);
        int mark = rig.Run.Mark;

        // A bomb reaches the detector through a direct Collide call, while a solid hit goes
        // through the collision with the crab. Only the second path depends on the run being in
        // play.
        if (bomb)
        {
            rig.Run.Detector.Collide();
        }
        else
        {
            rig.Collide(crab);
        }

        Assert.Equal(livesLeft, rig.Run.Lives.Amount);
        List<string> heard = rig.Run.Since(mark).FindAll(entry => entry.StartsWith("sound:", StringComparison.Ordinal));
        Assert.Equal(sound is null ? [] : ["sound:" + sound], heard);
    }

    [Fact]
    public void TheLastHitEndsTheRunBeforeTheExplosionSoundsAndStillShakesTheView()
    {
        var rig = new DetectorRig(data: new RunData { Armor = "1" }).StartPlaying();
        int mark = rig.Run.Mark;

        rig.Run.Detector.Collide();

        // The whole log is compared in order: the state is already GameOver when the statistics
        // are recorded, and the sound and shake follow.
        Assert.Equal(
            ["screens:GameOver", "stats:over DetectorBroken state=GameOver runs=1", "sound:explosion", "shake"],
            rig.Run.Since(mark));
    }

    [Fact]
    public void AHitDipsTheDetectorHalfAUnitAndSpringsItBackToExactlyWhereItWas()
    {
        var rig = new DetectorRig().StartPlaying();
        rig.Touch.SceneObject.SetActive(false);
        rig.Harness.Step();
        var heights = new List<float>();

        rig.Run.Detector.Collide();
        for (int i = 0; i < 15; i++)
        {
            rig.Harness.Step();
            heights.Add(rig.Rigidbody.Position.Y);
        }

        float rest = DetectorPhysics.RestHeight;
        // HitDrop is negative, so rest + HitDrop is the lowest point allowed. The small margin
        // absorbs float rounding.
        Assert.All(heights, y => Assert.InRange(y, rest + DetectorController.HitDrop - 1e-4f, rest + 1e-4f));
        // The lowest sampled height need only match to two decimals, but the final height must
        // equal the rest height exactly, so no drift can build up from hit to hit.
        Assert.Equal(rest + DetectorController.HitDrop, heights.Min(), 2);
        Assert.Equal(rest, heights[^1]);
        Assert.Equal(0, rig.Scene.RunningTaskCount);
    }

    [Fact]
    public void TwoQuickHitsRunTwoDipsAndTheSecondReturnsToTheHeightItStartedFrom()
    {
        var rig = new DetectorRig().StartPlaying();
        rig.Touch.SceneObject.SetActive(false);
        rig.Harness.Step();

        rig.Run.Detector.Collide();
        rig.Harness.Step(3);
        // The second hit lands three steps into the first dip, while the detector is still below
        // its rest height. Both tasks then run at once.
        rig.Run.Detector.Collide();
        Assert.Equal(2, rig.Scene.RunningTaskCount);
        rig.Harness.Step();
        float secondStart = rig.Rigidbody.Position.Y;
        rig.Harness.Step(20);

        Assert.True(secondStart < DetectorPhysics.RestHeight);
        // The second dip ends last and returns to its own starting height, so the detector settles
        // there and not at RestHeight.
        Assert.Equal(secondStart, rig.Rigidbody.Position.Y);
        Assert.Equal(1, rig.Run.Lives.Amount);
    }

    /// <summary>A hit, then a detection held for 0.36 s, then its end: haptics on iOS only, the rest everywhere.</summary>
    [Theory]
    [InlineData(PlatformKind.Desktop, 0, 0)]
    [InlineData(PlatformKind.Android, 0, 0)]
    [InlineData(PlatformKind.IPhone, 2, 3)]
    public void HapticsKnockOnHitsAndFinishedDetectionsAndTickWhileDetectingOnIOSOnly(PlatformKind platform, int heavy, int light)
    {
        var rig = new DetectorRig(platform).StartPlaying();
        int mark = rig.Run.Mark;

        rig.Run.Detector.Collide();
        rig.Run.Detector.Start();
        rig.Harness.StepSeconds(0.36f);
        // Full progress finishes the detection. On iOS that gives the second heavy knock after the
        // one from the hit, and the light count of 3 includes no ticks from the half second that
        // follows.
        rig.Run.Detector.AddProgress(1f, 1f);
        rig.Harness.StepSeconds(0.5f);

        Assert.Equal(heavy, rig.Haptics("heavy"));
        Assert.Equal(light, rig.Haptics("light"));
        List<string> rest = rig.Run.Since(mark).FindAll(entry => !entry.StartsWith("haptic:", StringComparison.Ordinal));
        Assert.Equal(["sound:hit", "shake"], rest);
    }

    [Theory]
    [InlineData(Game.State.Paused)]
    [InlineData(Game.State.GameOver)]
    public void TheDetectionTickStopsOnceTheRunIsNoLongerPlaying(Game.State state)
    {
        var rig = new DetectorRig(PlatformKind.IPhone).StartPlaying();
        rig.Run.Detector.Start();
        rig.Harness.Step();

        rig.Run.Game.CurrentState = state;
        // Ticks are counted after the state change, so one already given while playing does not
        // matter. Any later tick would raise the count.
        int ticks = rig.Haptics("light");
        rig.Harness.StepSeconds(1f);

        Assert.Equal(ticks, rig.Haptics("light"));
        Assert.Equal(0, rig.Scene.RunningTaskCount);
    }

    /// <summary>
    /// Game over and leaving the run both free the detector and drop its progress to 0. Pausing
    /// keeps the detection and its 0.4, so it can carry on afterwards.
    /// </summary>
    [Theory]
    [InlineData(Game.State.GameOver, Detector.State.Available, 0f)]
    [InlineData(Game.State.None, Detector.State.Available, 0f)]
    [InlineData(Game.State.Paused, Detector.State.Detecting, 0.4f)]
    [InlineData(Game.State.Playing, Detector.State.Detecting, 0.4f)]
    public void EndingOrLeavingARunFreesTheDetector(Game.State state, Detector.State expected, float progress)
    {
        var rig = new DetectorRig().StartPlaying();
        rig.Run.Detector.Start();
        rig.Run.Detector.AddProgress(0.4f, 1f);

        rig.Run.Game.CurrentState = state;

        Assert.Equal(expected, rig.Run.Detector.CurrentState);
        Assert.Equal(progress, rig.Run.Detector.Progress, 5);
    }
}
