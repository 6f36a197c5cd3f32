/*
 * Checks that the battery label and fill bar follow the distance travelled: position divided by
 * speed gives the seconds used, and the rest of the capacity is shown. The single theory builds
 * the display by hand, moves the position and reads both outputs after one step.
 */
using Tidefinder.Engine.UI;
using Tidefinder.Progression;
using Tidefinder.State;
using Tidefinder.Tests.Progression;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class BatteryDisplayTests
{
    /// <summary>
    /// The label rounds up: 30 - 12.4 leaves 17.6 and reads 18s, while the fill keeps the exact
    /// share, 17.6 / 30. Past the capacity both stop at zero.
    /// </summary>
    [Theory]
    [InlineData(30f, 12.4f, "18s", 17.6f / 30f)]
    [InlineData(30f, 0f, "30s", 1f)]
    [InlineData(30f, 29.5f, "1s", 0.5f / 30f)] // a half second left still reads as one
    [InlineData(30f, 30f, "0s", 0f)]
    [InlineData(30f, 45f, "0s", 0f)] // never below empty
    [InlineData(1500f, 0f, "1,500s", 1f)]
    public void ShowsTheRemainingTimeAndFill(float capacity, float usedSeconds, string shown, float fill)
    {
        using var scope = new CultureScope("en-US");
        var rig = new HudRig();
        const float Speed = 2.5f;
        var position = new Position("position", Speed) { MaxValue = 10_000f };
        var obj = rig.Scene.CreateObject("battery", rig.Screen);
        Label label = obj.AddComponent<Label>();
        Image bar = rig.Scene.CreateObject("fill", obj).AddComponent<Image>();
        // The ladder text is parsed as data, so it is written in the invariant culture regardless
        // of the display culture.
        var battery = (Battery)Tracks.Create(nameof(Battery), rig.Store, capacity.ToString(System.Globalization.CultureInfo.InvariantCulture));
        BatteryDisplay display = obj.AddComponent(new BatteryDisplay(battery, position, label, bar));

        // Multiplying by the speed turns seconds into distance. For 12.4 s at 2.5 the position is
        // 31, which the display has to convert back.
        position.Value = usedSeconds * Speed;
        rig.Step();

        Assert.Equal(shown, display.TimeLabel.Text);
        Assert.Equal(fill, display.ProgressFill.FillAmount, 4);
    }
}
