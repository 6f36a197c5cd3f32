/*
 * Drives a DetectorSkin through the state objects it listens to: lives, worn skin and detection
 * state. Each test builds a DetectorSkinRig, whose argument sets the armour, and Started steps one
 * frame so that the component starts and picks up the current state. After that, changes are
 * mostly asserted without a further step, because the skin reacts to them as they are made.
 * Results are read through the rig's look, effects and sound trace.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Progression;
using Tidefinder.Run;
using Tidefinder.State;

namespace Tidefinder.Tests.Run;

/// <summary>The detector's look follows the worn skin, the lives left and the detection under way.</summary>
public sealed class DetectorSkinTests
{
    /// <summary>Armour 5: damage only shows over the last three lives; none left is the explosion alone.</summary>
    [Theory]
    [InlineData(5, DetectorSkin.Health.Full, "Classic/full", "none")]
    [InlineData(4, DetectorSkin.Health.Full, "Classic/full", "none")]
    [InlineData(3, DetectorSkin.Health.Full, "Classic/full", "none")]
    [InlineData(2, DetectorSkin.Health.Damaged1, "Classic/damage1", "sparks")]
    [InlineData(1, DetectorSkin.Health.Damaged2, "Classic/damage2", "sparks+smoke")]
    [InlineData(0, DetectorSkin.Health.Destroyed, "Classic/destroyed", "explosion")]
    [InlineData(-1, DetectorSkin.Health.Destroyed, "Classic/destroyed", "explosion")]
    public void LivesLeftUnderFiveArmourPickTheLookAndTheEffects(int lives, DetectorSkin.Health health, string look, string effects)
    {
        var rig = new DetectorSkinRig("0:5").Started();
        // Starting from one life puts the detector in the Damaged2 look first, so the cases that
        // expect a full or destroyed detector must really replace that look and its effects.
        rig.Lives.Amount = 1;

        rig.Lives.Amount = lives;

        Assert.Equal((health, look, effects), (rig.Subject.CurrentHealth, rig.Look, rig.Effects));
    }

    [Fact]
    public void ArmourWithAFractionCountsWholeHitsOnly()
    {
        // An armour of 2.7 has to count as 2: two lives are then full and one life is the first
        // damage stage. Rounded up to 3, one life would give Damaged2, as it does in the rig with
        // its default armour.
        var rig = new DetectorSkinRig("0:2.7").Started();

        rig.Lives.Amount = 2;
        Assert.Equal(DetectorSkin.Health.Full, rig.Subject.CurrentHealth);
        rig.Lives.Amount = 1;
        Assert.Equal(DetectorSkin.Health.Damaged1, rig.Subject.CurrentHealth);
    }

    [Fact]
    public void StartingDressesTheDetectorInTheWornSkinAndSwitchesItsPictureOn()
    {
        var rig = new DetectorSkinRig();
        // The skin is chosen before the first frame, so this covers reading the worn skin at start
        // rather than reacting to a change. The rig leaves the renderer disabled, which makes the
        // Enabled check meaningful.
        rig.Skins.SetActiveSkin(rig.SkinOf(SkinType.Midas));

        rig.Started();

        Assert.True(rig.Renderer.Enabled);
        Assert.Equal("Midas/full", rig.Look);
        Assert.True(rig.Gold.SceneObject.ActiveSelf);
        Assert.Same(rig.SkinOf(SkinType.Midas), rig.Subject.ActiveSkin);
        SceneObject clone = Assert.Single(rig.EffectClones());
        // The effect is created along with the skin but stays inactive until a detection begins.
        // Its position is the one the rig's prefab sets, so dressing must not move it.
        Assert.False(clone.ActiveSelf);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0f), clone.Transform.LocalPosition);
    }

    [Fact]
    public void ANewSkinShowsTheSameDamageInItsOwnLooksAndReplacesTheDetectionEffect()
    {
        var rig = new DetectorSkinRig().Started();
        rig.Lives.Amount = 1;
        Assert.Equal("Classic/damage2", rig.Look);

        rig.Skins.SetActiveSkin(rig.SkinOf(SkinType.Hydrator));
        rig.Harness.Step();

        Assert.Equal((DetectorSkin.Health.Damaged2, "Hydrator/damage2", "sparks+smoke"), (rig.Subject.CurrentHealth, rig.Look, rig.Effects));
        // EffectClones leaves out destroyed objects but keeps inactive ones, so a single name
        // shows that the Classic effect was destroyed and not merely hidden.
        Assert.Equal(["Hydrator effect"], rig.EffectClones().Select(clone => clone.Name));
    }

    [Fact]
    public void LeavingTheGoldSkinHidesTheOverlayAtOnce()
    {
        var rig = new DetectorSkinRig().Started();
        rig.Skins.SetActiveSkin(rig.SkinOf(SkinType.Midas));
        Assert.True(rig.Gold.SceneObject.ActiveSelf);

        rig.Skins.SetActiveSkin(rig.SkinOf(SkinType.Plunderer));

        Assert.False(rig.Gold.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheElectricSkinMovesTheSmokeAndLeavingItMovesItBack()
    {
        var rig = new DetectorSkinRig().Started();
        Transform smoke = rig.Subject.SmokeParticles!.Transform;
        Assert.Equal(new Vector3(0.23f, 0.7f, 0f), smoke.LocalPosition);

        rig.Skins.SetActiveSkin(rig.SkinOf(SkinType.Elektro));
        Assert.Equal(new Vector3(-0.34f, -1.06f, 0f), smoke.LocalPosition);

        // Going on to Explorer instead of back to Classic shows that the usual smoke position
        // belongs to leaving the electric skin, not to one particular skin.
        rig.Skins.SetActiveSkin(rig.SkinOf(SkinType.Explorer));
        Assert.Equal(new Vector3(0.23f, 0.7f, 0f), smoke.LocalPosition);
    }

    /// <summary>The effect shows only while detecting; the sound plays on the way in and stops on any way out.</summary>
    [Fact]
    public void ADetectionShowsTheSkinsEffectAndPlaysItsSoundUntilItEnds()
    {
        var rig = new DetectorSkinRig();
        rig.Skins.SetActiveSkin(rig.SkinOf(SkinType.Midas));
        rig.Started();
        // The effect is fetched after the start, when the worn skin's clone exists, and the same
        // object is followed through both detections.
        SceneObject effect = rig.Subject.DetectingParticles!.SceneObject;

        rig.Detector.CurrentState = Detector.State.Detecting;
        Assert.True(effect.ActiveSelf);
        rig.Detector.CurrentState = Detector.State.Available;
        Assert.False(effect.ActiveSelf);
        rig.Detector.CurrentState = Detector.State.Detecting;
        // The second detection ends in Finished instead of Available, so both exits are covered
        // and each must add its own stop entry to the trace.
        rig.Detector.CurrentState = Detector.State.Finished;
        Assert.False(effect.ActiveSelf);

        Assert.Equal(["play:detecting_midas", "stop:detecting_midas", "play:detecting_midas", "stop:detecting_midas"], rig.Sounds.Entries);
    }

    [Fact]
    public void TheClassicSkinPlaysTheSharedSoundAndASkinChangeMidDetectionSilencesTheOldOne()
    {
        var rig = new DetectorSkinRig().Started();
        rig.Detector.CurrentState = Detector.State.Detecting;

        rig.Skins.SetActiveSkin(rig.SkinOf(SkinType.Elektro));
        rig.Detector.CurrentState = Detector.State.Available;

        // The skin change stops the shared sound but does not start the new skin's one
        // mid-detection. Ending the detection still asks the Elektro sound to stop, so its stop
        // entry appears without a play before it.
        Assert.Equal(["play:detecting", "stop:detecting", "stop:detecting_elektro"], rig.Sounds.Entries);
    }

    [Fact]
    public void OnceDestroyedItFollowsNothing()
    {
        var rig = new DetectorSkinRig().Started();
        // Destroying the coil object that carries the skin must detach it from lives, detector and
        // skins. Otherwise the three changes below would give Destroyed, a sound entry and Midas.
        rig.Scene.Destroy(rig.Subject.SceneObject);

        rig.Lives.Amount = 0;
        rig.Detector.CurrentState = Detector.State.Detecting;
        rig.Skins.SetActiveSkin(rig.SkinOf(SkinType.Midas));

        Assert.Equal(DetectorSkin.Health.Full, rig.Subject.CurrentHealth);
        Assert.Same(rig.SkinOf(SkinType.Classic), rig.Subject.ActiveSkin);
        Assert.Empty(rig.Sounds.Entries);
    }
}
