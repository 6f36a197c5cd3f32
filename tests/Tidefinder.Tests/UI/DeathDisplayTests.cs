/*
 * Tests the banner that announces why a run ended. The constructor builds a small canvas with four
 * named banners and a sound whose plays are counted, and hands them to a DeathDisplay together
 * with the game. A test sets the game's LastDeath first and then calls AlertDeath, which picks the
 * banner, plays the sound and starts the motion. Harness steps of 0.05 s then carry the banner
 * through its drop, hold and rise.
 */
using System.Numerics;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.UI;
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class DeathDisplayTests
{
    private const float Frame = 0.05f;

    private readonly SceneHarness harness = new(Frame);
    private readonly Game game = new("Game", new MemoryPreferenceStore());
    private readonly DeathDisplay display;
    /// <summary>
    /// Banner fills this during construction, and the tests look the rectangles up by the same
    /// names that the theory rows use.
    /// </summary>
    private readonly Dictionary<string, RectTransform> banners = [];
    private int soundsPlayed;

    public DeathDisplayTests()
    {
        SceneObject canvas = harness.Scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        SceneObject root = harness.Scene.CreateObject("death", canvas);
        root.AddComponent<RectTransform>();
        root.SetActive(false);
        var sound = new SoundEffect("banner", new AudioClip("banner", new short[8], 8000));
        sound.OnPlay += () => soundsPlayed++;
        display = root.AddComponent(new DeathDisplay(game, Banner("bag", root), Banner("battery", root), Banner("detector", root), Banner("treasures", root), sound));

        // The game over comes inside a frame, where the frame's time is already known.
        harness.Step();
    }

    /// <summary>
    /// None stands for a run that ended without a failure and shows the treasures banner. The value
    /// 7 is not a named reason and falls to the detector banner.
    /// </summary>
    [Theory]
    [InlineData(Game.Death.None, "treasures")]
    [InlineData(Game.Death.BagFull, "bag")]
    [InlineData(Game.Death.BatteryEmpty, "battery")]
    [InlineData(Game.Death.DetectorBroken, "detector")]
    [InlineData((Game.Death)7, "detector")]
    public void OnlyTheBannerOfTheEndReasonDropsIn(Game.Death death, string expected)
    {
        // A banner left showing by an earlier game over must not stay up beside this one.
        foreach (RectTransform banner in banners.Values)
        {
            banner.SceneObject.SetActive(true);
        }

        game.LastDeath = death;
        // AlertDeath takes no argument and reads the reason from the game, so LastDeath has to be
        // set before the call.
        display.AlertDeath();

        Assert.Same(banners[expected], display.AlertForDeath(death));
        // The check covers both directions at once: the expected banner is active and the three
        // others, switched on above, are off.
        Assert.All(banners, pair => Assert.Equal(pair.Key == expected, pair.Value.SceneObject.ActiveSelf));
        Assert.Equal(1, soundsPlayed);
    }

    [Fact]
    public void TheBannerDropsInHoldsAndFliesBackUpWhereItStaysParked()
    {
        game.LastDeath = Game.Death.BagFull;
        RectTransform banner = banners["bag"];
        display.AlertDeath();

        // The first step already runs one frame into the drop, so the banner has left its raised place.
        float start = banner.AnchoredPosition.Y;
        // Staying one unit clear of both ends shows that the banner is under way, neither still
        // parked nor already landed.
        Assert.InRange(start, 1f, DeathDisplay.RaisedPosition.Y - 1f);
        Assert.Equal(0f, banner.AnchoredPosition.X);

        float previous = start;
        // With the frame run by AlertDeath, eight steps reach 0.45 s, so the whole loop lies
        // within the 0.5 s drop.
        for (int i = 0; i < 8; i++)
        {
            harness.Step();
            Assert.True(banner.AnchoredPosition.Y <= previous, "the drop never moves back up");
            previous = banner.AnchoredPosition.Y;
        }

        // Landed after the 0.5 s drop, and held there through the pause.
        harness.Step(2);
        Assert.Equal(Vector2.Zero, banner.AnchoredPosition);
        // Time stands at 0.55 s, one frame into the hold, so waiting one frame less than
        // HoldDuration stops at its very end with the banner still at rest.
        harness.StepSeconds(DeathDisplay.HoldDuration - Frame);
        Assert.Equal(Vector2.Zero, banner.AnchoredPosition);

        // Three frames beyond the move leave room for the handover between the stages before the
        // final place is checked.
        harness.StepSeconds(DeathDisplay.MoveDuration + (3 * Frame));
        Assert.Equal(DeathDisplay.RaisedPosition, banner.AnchoredPosition);
        // The banner is parked by position alone and stays active, so the next alert has to switch
        // off the banners it does not use.
        Assert.True(banner.SceneObject.ActiveSelf);
        Assert.Equal(0, harness.Scene.RunningTaskCount);
        Assert.Equal(1, soundsPlayed);
    }

    [Fact]
    public void TheRiseEasesInSoItStartsSlowlyFromTheRestingPlace()
    {
        game.LastDeath = Game.Death.BatteryEmpty;
        RectTransform banner = banners["battery"];
        display.AlertDeath();
        // The banner must have landed before the loop starts. During the drop its position is not
        // zero, and the loop would end at once with a value from the wrong motion.
        harness.StepSeconds(DeathDisplay.MoveDuration + Frame);
        while (banner.AnchoredPosition == Vector2.Zero)
        {
            harness.Step();
        }

        // One frame into a cubic ease-in over 0.5 s covers (0.1)^3 of the way.
        float firstStep = banner.AnchoredPosition.Y;
        // Linear motion would cover a tenth of the way in this frame, a hundred times as much, so
        // the check tells the easing apart clearly.
        Assert.Equal(DeathDisplay.RaisedPosition.Y * 0.001f, firstStep, 1);
    }

    private RectTransform Banner(string name, SceneObject parent)
    {
        SceneObject obj = harness.Scene.CreateObject(name, parent);
        RectTransform rect = obj.AddComponent<RectTransform>();
        // Add throws on a repeated key, so each banner needs a name of its own.
        banners.Add(name, rect);
        return rect;
    }
}
