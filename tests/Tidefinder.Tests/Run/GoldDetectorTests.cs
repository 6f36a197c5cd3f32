/*
 * Checks the distortion written to the overlay's material, the sprite the overlay shows and the
 * memory a swing allocates. GoldRig puts on the Midas skin, starts the rig and steps it once; each
 * test then changes the tilt or the lives, steps again and reads the overlay's renderer.
 */
using Tidefinder.Engine.Rendering;
using Tidefinder.Progression;
using Tidefinder.Run;

namespace Tidefinder.Tests.Run;

/// <summary>The gold overlay wears the detector's look and hands its tilt to the gold shader.</summary>
public sealed class GoldDetectorTests
{
    /// <summary>The tilt folds into (−180, 180] before it is scaled, so just past half a turn flips the sign.</summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(10f, 1f)]
    [InlineData(-10f, 0f)]
    [InlineData(180f, 9.5f)]
    [InlineData(181f, -8.45f)]
    [InlineData(-180f, 9.5f)]
    [InlineData(370f, 1f)]
    [InlineData(-1e-6f, 0.5f)]
    public void TheOverlaysWorldTiltBecomesTheDistortion(float detectorRotation, float distortion)
    {
        var rig = GoldRig();

        // The expected values follow folded tilt / 20 + 0.5: 181 folds to -179 and gives -8.45,
        // while -180 folds to 180 and gives 9.5.
        rig.Coil.Parent!.Transform.LocalRotation = detectorRotation;
        rig.Harness.Step();

        Assert.Equal(distortion, rig.OverlayRenderer.Material!.GetFloat(GoldDetector.DistortionProperty), 4);
    }

    [Fact]
    public void TheOverlayTakesEachNewLookOfTheDetector()
    {
        var rig = GoldRig();
        Assert.Equal("Midas/full", rig.OverlayRenderer.Sprite?.Name);

        rig.Lives.Amount = 0;
        rig.Harness.Step();

        Assert.Equal("Midas/destroyed", rig.OverlayRenderer.Sprite?.Name);
        Assert.Same(rig.Renderer.Sprite, rig.OverlayRenderer.Sprite);
    }

    [Fact]
    public void SwingingTheGoldDetectorAllocatesNothingOnceWarm()
    {
        var rig = GoldRig();
        // Warm-up frames, so that one-time allocations fall before the measurement.
        rig.Harness.Step(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            rig.Coil.Parent!.Transform.LocalRotation = (i % 40) - 20f;
            rig.Harness.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last pass has i = 199, so the tilt is 39 - 20 = 19 and the distortion 1.45, which
        // shows the overlay was still following.
        Assert.Equal(((199 % 40) - 20f) / 20f + 0.5f, rig.OverlayRenderer.Material!.GetFloat(GoldDetector.DistortionProperty), 4);
    }

    private static DetectorSkinRig GoldRig()
    {
        var rig = new DetectorSkinRig();
        rig.Skins.SetActiveSkin(rig.SkinOf(SkinType.Midas));
        rig.Started();
        rig.Harness.Step();
        return rig;
    }
}
