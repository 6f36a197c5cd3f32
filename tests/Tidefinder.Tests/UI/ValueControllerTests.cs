/*
 * Checks the price tags that pop up where a treasure is picked up. HudRig supplies a
 * ValueController with a small pool of ValueDisplay tags, and Pick reports a find at a spot. A tag
 * then shows the price, pops in, rises, fades and frees itself for reuse. The tests step through
 * that course by time, and also cover a pool that is too small and a screen hidden while a tag
 * runs.
 */
using System.Numerics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Tests.Progression;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class ValueControllerTests
{
    /// <summary>
    /// Rich-text markup draws the sign at 55% size, raised by a quarter em; the label's text
    /// contains it literally.
    /// </summary>
    private const string DollarSign = "<size=55%><voffset=0.25em>$</voffset></size>";
    private static readonly Vector3 DigSpot = new(-1f, 9f, 0f);

    /// <summary>
    /// The midas flag doubles the price and turns it gold: 250 becomes 500. Doubling int.MaxValue
    /// stays at int.MaxValue instead of wrapping to a negative number.
    /// </summary>
    public static TheoryData<bool, int, string, Color> Tags => new()
    {
        { true, 250, DollarSign + "500", ValueDisplay.GoldTextColor },
        { false, 250, DollarSign + "250", ValueDisplay.DefaultTextColor },
        { false, 1234, DollarSign + "1,234", ValueDisplay.DefaultTextColor },
        { true, int.MaxValue, DollarSign + "2,147,483,647", ValueDisplay.GoldTextColor },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void APickupPopsItsPriceAtTheDigSpot(bool midas, int value, string text, Color color)
    {
        // Fixes the thousands separator, so 1234 reads 1,234 whatever the machine's culture.
        using var culture = new CultureScope("en-US");
        var rig = new HudRig();
        ValueController tags = rig.TagPool(2, () => midas);
        rig.Step();

        rig.Pick(rig.Treasure("find", value), DigSpot);

        ValueDisplay tag = tags.Views[0];
        Assert.True(tag.InUse);
        Assert.Equal(text, tag.ValueLabel!.Text);
        Assert.Equal(color, tag.ValueLabel.Color);
        Assert.Equal(DigSpot.X, tag.Transform.Position.X, 4);
        Assert.InRange(tag.Transform.Position.Y - DigSpot.Y, 0f, 60f * HudRig.Frame / 0.9f * 1.01f); // one frame of its rise
    }

    [Fact]
    public void TheTagPopsInRisesFadesAndFreesItself()
    {
        var rig = new HudRig();
        ValueController tags = rig.TagPool(1);
        rig.Step();

        rig.Pick(rig.Treasure("ring", 40), DigSpot);
        ValueDisplay tag = tags.Views[0];
        // The pick already shows the tag's first frame, which is why one frame is taken off the
        // 0.2 s stepped next.
        Assert.InRange(tag.ValueLabel!.Transform.LocalScale.X, 0f, 0.3f);

        // Overshoots to 1.2 at 0.2 s and settles at 1 by 0.3 s, still fully opaque.
        rig.Harness.StepSeconds(0.2f - HudRig.Frame);
        Assert.Equal(1.2f, tag.ValueLabel.Transform.LocalScale.X, 2);
        rig.Harness.StepSeconds(0.1f);
        Assert.Equal(1f, tag.ValueLabel.Transform.LocalScale.X, 2);
        Assert.Equal(1f, tag.ValueLabel.Alpha);

        // Then fades over 0.6 s while it keeps rising, 60 units over 0.9 s, its size untouched.
        rig.Harness.StepSeconds(0.3f);
        // At 0.6 s the fade is 0.3 s into its 0.6 s, about half, and the rise is 60 × 0.6 / 0.9 =
        // 40 units.
        Assert.InRange(tag.ValueLabel.Alpha, 0.4f, 0.6f);
        Assert.Equal(DigSpot.Y + 40f, tag.Transform.LocalPosition.Y, 0);
        Assert.Equal(DigSpot.X, tag.Transform.LocalPosition.X);
        Assert.Equal(1f, tag.ValueLabel.Transform.LocalScale.X, 2);

        // This reaches 0.85 s, just before the end at 0.9 s; the next 0.1 s passes it.
        rig.Harness.StepSeconds(0.25f);
        Assert.True(tag.InUse);
        rig.Harness.StepSeconds(0.1f);
        Assert.False(tag.InUse);
        Assert.False(tag.SceneObject.ActiveSelf);
    }

    [Fact]
    public void MorePickupsThanTagsRestartTheFirstTagWithTheNewest()
    {
        using var culture = new CultureScope("en-US");
        var rig = new HudRig();
        ValueController tags = rig.TagPool(2);
        rig.Step();
        rig.Pick(rig.Treasure("coin", 5), DigSpot);
        rig.Step(5);
        rig.Pick(rig.Treasure("ring", 40), DigSpot);
        rig.Step(5);
        ValueDisplay second = tags.Views[1];
        // Noted before the third pick, with no step between, so any change would come from the
        // pick disturbing the wrong tag.
        Vector3 secondPlace = second.Transform.LocalPosition;

        rig.Pick(rig.Treasure("crown", 900), new Vector3(4f, 12f, 0f));

        ValueDisplay first = tags.Views[0];
        Assert.Equal(DollarSign + "900", first.ValueLabel!.Text);
        Assert.Equal(4f, first.Transform.Position.X, 4);
        Assert.InRange(first.ValueLabel.Transform.LocalScale.X, 0f, 0.3f);
        Assert.Equal(DollarSign + "40", second.ValueLabel!.Text);
        Assert.Equal(secondPlace, second.Transform.LocalPosition);
        Assert.True(second.InUse);
    }

    [Fact]
    public void HidingTheScreenFreesARunningTagForGood()
    {
        var rig = new HudRig();
        ValueController tags = rig.TagPool(2);
        rig.Step();
        rig.Pick(rig.Treasure("ring", 40), DigSpot);
        rig.Step(10);

        rig.Screen.SetActive(false);
        // Read before any step: hiding itself must free the tag, and showing the screen again must
        // not resume it.
        Assert.False(tags.Views[0].InUse);
        rig.Screen.SetActive(true);
        rig.Step();

        Assert.False(tags.Views[0].SceneObject.ActiveSelf);
        Assert.False(tags.Views[0].InUse);
        Assert.Equal(0, rig.Scene.RunningTaskCount);
    }
}
