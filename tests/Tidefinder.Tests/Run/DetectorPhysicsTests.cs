/*
 * Checks how DetectorPhysics turns pointer or key movement into a target rotation, lets the
 * current rotation follow it, and derives the body's tilt and height from the result. The tests
 * build a DetectorRig, start a run, and feed it input through Drag, which sets the pointer and
 * steps the harness once per path entry. Asserts then read the physics values or the rigid body.
 * Because movement is measured between frames, the order of entries and steps decides the outcome.
 */
using System.Globalization;
using System.Numerics;
using Tidefinder.Engine.Input;
using Tidefinder.Run;
using Tidefinder.State;

namespace Tidefinder.Tests.Run;

public sealed class DetectorPhysicsTests
{
    /// <summary>
    /// One pointer x per frame in view pixels (the view is 1000 wide), "u" for a frame with the pointer
    /// up. The steering gain is 0.5, so a drag across the whole view moves the target by 1.
    /// </summary>
    [Theory]
    [InlineData("0,1000", 1f)]
    [InlineData("1000,0", -1f)]
    [InlineData("500,750", 0.25f)]
    [InlineData("900", 0f)]
    [InlineData("0,1000,0,1000,1000", 1f)]
    [InlineData("0,-500,2000,3000", 1f)]
    [InlineData("0,500,u,900,1000", 0.6f)]
    [InlineData("0,1000,u,0,1000", 1f)]
    [InlineData("1000,0,u,1000,0", -1f)]
    public void OnlyPointerMovementSteersAndTheTargetStaysWithinAFullSwing(string path, float target)
    {
        // The first held frame only sets the reference, so "900" alone gives 0. In
        // "0,500,u,900,1000" the first drag adds 0.5, the jump to 900 while released adds nothing,
        // and the last 100 pixels add 0.1, giving 0.6.
        var rig = new DetectorRig().StartPlaying();

        Drag(rig, path);

        Assert.Equal(target, rig.Physics.TargetRotation, 4);
    }

    [Fact]
    public void HoldingStillKeepsTheTargetWhileTheDetectorCatchesUpAndItsDipFades()
    {
        var rig = new DetectorRig().StartPlaying();
        Drag(rig, "500,900");
        float peak = rig.Physics.Force;
        Assert.True(peak > 0f);

        // The pointer stays held at 900 for 150 frames, so no new movement arrives: the target
        // must stay at 0.4 while the current rotation closes in on it and the force decays.
        Drag(rig, string.Join(',', Enumerable.Repeat("900", 150)));
        rig.Harness.Step();

        Assert.Equal(0.4f, rig.Physics.TargetRotation, 4);
        Assert.Equal(0.4f, rig.Physics.CurrentRotation, 3);
        Assert.InRange(rig.Physics.Force, 0f, peak / 100f);
        // The factors 30 and 2 repeat the rig's maxRotation and forceScale, so changing them there
        // breaks these lines. At a current rotation near 0.4 the body stands near -12; the minus
        // sign makes a positive target a clockwise turn.
        Assert.Equal(-(rig.Physics.CurrentRotation * 30f), rig.Rigidbody.Rotation, 3);
        Assert.Equal(DetectorPhysics.RestHeight - (rig.Physics.Force * 2f), rig.Rigidbody.Position.Y, 4);
        Assert.Equal(0f, rig.Rigidbody.Position.X);
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(80f, true)]
    [InlineData(5f, false)]
    public void ADampingOfOneFrameOrMoreReachesTheTargetAtOnce(float damping, bool reached)
    {
        var rig = new DetectorRig(rotationDamping: damping);
        rig.StartPlaying();

        Drag(rig, "500,1000");

        // The target becomes 0.5 in the second and last frame of the drag, so the gap is measured
        // after a single follow step. Dampings 50 and 80 must close it completely in that step,
        // while 5 must leave a remainder.
        Assert.Equal(reached, MathF.Abs(rig.Physics.CurrentRotation - rig.Physics.TargetRotation) < 1e-6f);
    }

    [Fact]
    public void SteeringRightTurnsTheBodyClockwiseAndSinksItWhileItLags()
    {
        var rig = new DetectorRig().StartPlaying();

        Drag(rig, "0,1000");
        rig.Harness.Step();

        Assert.True(rig.Rigidbody.Rotation < 0f);
        Assert.True(rig.Rigidbody.Position.Y < DetectorPhysics.RestHeight);
    }

    [Theory]
    [InlineData(Game.State.Paused)]
    [InlineData(Game.State.GameOver)]
    public void APausedOrEndedRunNeitherSteersNorLosesItsPose(Game.State state)
    {
        var rig = new DetectorRig().StartPlaying();
        Drag(rig, "500,800");
        float target = rig.Physics.TargetRotation;
        // The state changes after the target has reached 0.3, so the drag that follows would move
        // it if steering still ran. The exact comparison, without a tolerance, rules out even a
        // small drift.
        rig.Run.Game.CurrentState = state;

        Drag(rig, "0,1000,0");

        Assert.Equal(target, rig.Physics.TargetRotation);
        Assert.NotEqual(0f, rig.Rigidbody.Rotation);
    }

    [Fact]
    public void ReturningToTheMenuPutsTheDetectorBackAtRest()
    {
        var rig = new DetectorRig().StartPlaying();
        Drag(rig, "0,700,700");
        // Velocities are set by hand so the zeros asserted below can come from nothing but the
        // reset.
        rig.Rigidbody.Velocity = new Vector2(1f, 2f);
        rig.Rigidbody.AngularVelocity = 3f;

        // No frame is stepped after this assignment, so the reset has to happen within the state
        // change itself.
        rig.Run.Game.CurrentState = Game.State.None;

        Assert.Equal(
            (0f, 0f, 0f, 0f),
            (rig.Physics.Force, rig.Physics.TargetRotation, rig.Physics.CurrentRotation, rig.Rigidbody.AngularVelocity));
        Assert.Equal(Vector2.Zero, rig.Rigidbody.Velocity);
        Assert.Equal(0f, rig.Body.Transform.LocalRotation);
        Assert.Equal(new Vector3(0f, DetectorPhysics.RestHeight, 0f), rig.Body.Transform.LocalPosition);
    }

    [Fact]
    public void TheSteeringKeysSteerByTheSameLawAndSwitchingToThemNeverJumps()
    {
        var rig = new DetectorRig().StartPlaying();
        Drag(rig, "100,300");
        Assert.Equal(0.2f, rig.Physics.TargetRotation, 4);

        // The mouse is let go far from the middle where the keys' pointer touches down: no jump.
        rig.Pointer(300f, held: false);
        // Mouse release and key press land in the same step, so the handover has no idle frame
        // between them. The target must keep its 0.2 and end at 0.5.
        rig.Scene.Input.SetKey(Key.D, true);
        rig.Harness.Step(16);

        // One frame touches down, then 15 frames of 20 pixels each: 300 pixels, 0.6 of the normalised range.
        Assert.Equal(0.2f + (0.5f * 0.6f), rig.Physics.TargetRotation, 4);
    }

    [Fact]
    public void SteeringARunAllocatesNothingOnceWarm()
    {
        var rig = new DetectorRig().StartPlaying();
        // The touch guide is switched off so that its work does not enter the measurement, and the
        // short drag runs the steering path once before counting starts.
        rig.Touch.SceneObject.SetActive(false);
        Drag(rig, "0,100,200");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // The pointer climbs 3 pixels a frame from 200 to 797, so there is real movement to
            // process. The counter covers the current thread alone, which keeps tests running in
            // parallel out of the figure.
            rig.Pointer(200f + (i * 3 % 600), held: true);
            rig.Harness.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEqual(0f, rig.Physics.TargetRotation);
    }

    /// <summary>
    /// Plays a comma-separated path, one frame per entry. "u" releases the pointer where it last
    /// stood, so the release itself moves nothing. An empty path is not allowed: it splits into one
    /// empty entry, which float.Parse rejects.
    /// </summary>
    private static void Drag(DetectorRig rig, string path)
    {
        foreach (string step in path.Split(','))
        {
            if (step == "u")
            {
                rig.Pointer(rig.Scene.Input.PointerPosition.X, held: false);
            }
            else
            {
                rig.Pointer(float.Parse(step, CultureInfo.InvariantCulture), held: true);
            }

            rig.Harness.Step();
        }
    }
}
