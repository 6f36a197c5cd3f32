/*
 * Tests the pooled pictures that pop, spin, fall and fade where a treasure is dug up. The HUD rig
 * turns a pickup into an effect on a view of the pool, and its harness moves time forward so that
 * positions, scales and colours can be read at chosen moments. A view is in use until its fade has
 * ended, and when none is free the first one is started again. The last test also watches the
 * value tags and measures memory while the effects run.
 */
using System.Numerics;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Tests.Catalogue;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class CollectionControllerTests
{
    private static readonly Vector3 DigSpot = new(3f, 10f, 0f);

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, -1f)]
    public void APickupPopsSpinsDropsAndFadesItsPictureAtTheDigSpot(int draw, float direction)
    {
        // The scripted draw decides the direction of the spin: 1 turns it positive and 0 negative.
        var random = new ScriptedRandom(ints: [draw]);
        var rig = new HudRig(random: random);
        CollectionController pictures = rig.PicturePool(2);
        rig.Step();
        Treasure ring = rig.Treasure("ring", 40);

        rig.Pick(ring, DigSpot, rotation: 30f);

        CollectionItemView view = pictures.Views[0];
        Assert.True(view.InUse);
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.False(pictures.Views[1].InUse);
        Assert.Same(ring.Sprite, view.Treasure!.Sprite);
        Assert.Equal(30f, view.StartRotation);
        // Exactly one integer from 0 up to but excluding 2 may be drawn per pickup; a further draw
        // would show in this list.
        Assert.Equal(["i[0,2)"], random.Requests);

        // The spin is counted per frame: 2 degrees, then 1 % less each frame.
        Assert.Equal(30f + (2f * direction), view.Transform.LocalRotation, 4);
        // The pickup has already run the first frame of the spin, so two more make three: 2 + 1.98
        // + 1.9602 = 5.9402 degrees, giving 35.9402 or 24.0598 from a start of 30.
        rig.Step(2);
        Assert.Equal(30f + ((2f + 1.98f + 1.9602f) * direction), view.Transform.LocalRotation, 3);
        Assert.Equal(DigSpot.X, view.Transform.Position.X, 4);
        Assert.InRange(DigSpot.Y - view.Transform.Position.Y, 0f, 0.01f);

        // The pop peaks at 1.8 × 1.25 at 0.2 s and the picture is still opaque.
        rig.Harness.StepSeconds(0.2f - (3 * HudRig.Frame));
        Assert.Equal(2.25f, view.Transform.LocalScale.X, 2);
        // Building a vector from X alone and comparing checks that the scale is the same on all
        // three axes.
        Assert.Equal(view.Transform.LocalScale, new Vector3(view.Transform.LocalScale.X));
        Assert.Equal(1f, view.Treasure.Color.A);

        // Settled back to 1.25 by 0.55 s, then half faded at 0.8 s.
        rig.Harness.StepSeconds(0.35f);
        Assert.Equal(1.25f, view.Transform.LocalScale.X, 2);
        rig.Harness.StepSeconds(0.25f);
        // The range is wide because the exact alpha depends on which frame the fade began in.
        Assert.InRange(view.Treasure.Color.A, 0.4f, 0.6f);

        // By the end of the drop it has fallen 2 units; shortly after the fade it is free again.
        rig.Harness.StepSeconds(0.2f);
        Assert.Equal(DigSpot.Y - 2f, view.Transform.Position.Y, 2);
        // At about 1.0 s the drop is complete but the view is not yet released; the next 0.1 s
        // covers the end of the fade and hides it.
        Assert.True(view.InUse);
        rig.Harness.StepSeconds(0.1f);
        Assert.False(view.InUse);
        Assert.False(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void MorePickupsThanViewsRestartTheFirstViewWithTheNewest()
    {
        var rig = new HudRig(random: new SeededRandom(7));
        CollectionController pictures = rig.PicturePool(2);
        rig.Step();
        rig.Pick(rig.Treasure("coin", 1), new Vector3(-2f, 10f, 0f));
        // Taken straight after the pickup, this is the scale of the pop's first frame, used below
        // to recognise a restart.
        Vector3 poppedScale = pictures.Views[0].Transform.LocalScale;
        // The extra frames move the first view well past its starting scale, so the later equality
        // cannot hold merely because nothing had happened.
        rig.Step(5);
        rig.Pick(rig.Treasure("ring", 40), new Vector3(2f, 10f, 0f));
        rig.Step(5);
        CollectionItemView second = pictures.Views[1];
        Vector3 secondScale = second.Transform.LocalScale;
        float secondRotation = second.Transform.LocalRotation;

        Treasure crown = rig.Treasure("crown", 900);
        // Both views are busy now, so this third pickup has to take over view 0 in place of the
        // coin.
        rig.Pick(crown, new Vector3(0f, 12f, 0f), rotation: 90f);

        CollectionItemView first = pictures.Views[0];
        Assert.Same(crown.Sprite, first.Treasure!.Sprite);
        Assert.Equal(0f, first.Transform.Position.X, 4);
        Assert.Equal(90f, first.StartRotation);
        Assert.Equal(poppedScale, first.Transform.LocalScale); // begun again from the start of the pop
        Assert.True(second.InUse);
        // The second view is compared with its snapshot before any further step, since its own
        // animation changes it again on the next frame.
        Assert.Equal(secondScale, second.Transform.LocalScale);
        Assert.Equal(secondRotation, second.Transform.LocalRotation);
        rig.Step();
        // The spin goes on, so the second view was left running and not frozen by the restart.
        Assert.NotEqual(secondRotation, second.Transform.LocalRotation);
    }

    [Fact]
    public void AWarmPoolCreatesNothingAndItsRunningEffectsAllocateNothing()
    {
        var rig = new HudRig(random: new SeededRandom(3));
        CollectionController pictures = rig.PicturePool(2);
        ValueController tags = rig.TagPool(2);
        rig.Step();
        Treasure ring = rig.Treasure("ring", 40);
        rig.Pick(ring, DigSpot);
        // The warm-up runs one whole effect to its end, so first-use costs are paid before the
        // measurement and the views are free again.
        rig.Harness.StepSeconds(1.5f);
        int objects = rig.Screen.Children.Count;

        // Within the pops, before any effect moves on to its next stage (each stage is a task of its own).
        rig.Pick(ring, DigSpot);
        rig.Step();
        // Reading the counter after the pickup and its first frame leaves the cost of starting the
        // tasks out; only the twelve frames of running animation are counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(12);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without this check the zero could come from effects that had already finished.
        Assert.True(pictures.Views[0].InUse && tags.Views[0].InUse, "the frames measured were animating");
        rig.Harness.StepSeconds(1.5f);
        Assert.False(pictures.Views[0].InUse || pictures.Views[1].InUse || tags.Views[0].InUse || tags.Views[1].InUse);
        // An unchanged child count shows that the second pickup reused pooled views instead of
        // creating objects.
        Assert.Equal(objects, rig.Screen.Children.Count);
    }
}
