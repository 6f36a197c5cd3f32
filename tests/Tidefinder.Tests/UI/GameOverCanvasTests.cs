/*
 * Checks the sequence that follows a lost run: the death banner first, then, after a pause, the
 * results panel that banks the bag. The constructor nests a banner display and the rig's results
 * panel under one screen object and fills the bag with two coins. Tests then send states straight
 * to the screen and step the clock, reading what is active, how often the banner sounded and how
 * many coins were banked. The banked count shows whether the delayed half of the sequence ran, and
 * how often.
 */
using Tidefinder.Audio;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.UI;
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class GameOverCanvasTests
{
    private readonly RewardsDisplayRig rig = new();
    private readonly GameOverCanvas screen;
    private readonly DeathDisplay death;
    private readonly Treasure coin;
    /// <summary>
    /// Counts plays of the banner sound, and so how often the sequence was started.
    /// </summary>
    private int bannerSounds;

    public GameOverCanvasTests()
    {
        // The results panel of the rig moves under the screen, beside the banner, as the scene nests them.
        SceneObject root = rig.Scene.CreateObject("game over", rig.Display.SceneObject.Parent);
        root.AddComponent<RectTransform>();
        // The screen starts hidden, so a test that finds it active knows that the game-over state
        // showed it.
        root.SetActive(false);
        rig.Display.SceneObject.SetParent(root);

        SceneObject banners = rig.Scene.CreateObject("death", root);
        banners.AddComponent<RectTransform>();
        var sound = new SoundEffect("banner", new AudioClip("banner", new short[8], 8000));
        sound.OnPlay += () => bannerSounds++;
        death = banners.AddComponent(new DeathDisplay(
            rig.Game, Banner("bag", banners), Banner("battery", banners), Banner("detector", banners), Banner("treasures", banners), sound));

        screen = root.AddComponent(new GameOverCanvas(rig.Game, death, rig.Display));

        coin = rig.Treasure("coin", 10);
        // Two coins of value 10 make the expected total 20 and the expected banked quantity 2.
        rig.Bag(coin, coin);
        rig.Game.LastDeath = Game.Death.BagFull;
        rig.Harness.Step();
    }

    [Fact]
    public void GameOverAlertsTheDeathAtOnceAndShowsTheResultsAfterThePause()
    {
        screen.GameStateChanged(Game.State.GameOver);

        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.True(death.BagAlert!.SceneObject.ActiveSelf);
        Assert.False(death.DetectorAlert!.SceneObject.ActiveSelf);
        Assert.Equal(1, bannerSounds);
        Assert.False(rig.Display.SceneObject.ActiveSelf);

        // Stops a tenth of a second short of the pause; the 0.2 s step further down then crosses
        // it.
        rig.Harness.StepSeconds(GameOverCanvas.RewardsDelay - 0.1f);
        Assert.False(rig.Display.SceneObject.ActiveSelf);
        Assert.Equal(0, coin.QuantityCollected);

        rig.Harness.StepSeconds(0.2f);
        Assert.True(rig.Display.SceneObject.ActiveSelf);
        Assert.Equal(20, rig.Display.TotalEarned);
        Assert.Equal(2, coin.QuantityCollected);
    }

    [Fact]
    public void ARepeatedGameOverRestartsTheSequenceAndBanksTheBagOnce()
    {
        screen.GameStateChanged(Game.State.GameOver);
        rig.Harness.StepSeconds(0.5f);
        screen.GameStateChanged(Game.State.GameOver);
        rig.Harness.StepSeconds(3f);

        Assert.Equal(2, bannerSounds);
        // The second game over arrives while the first is still waiting. Had both waits run to
        // their end, the two coins could have been banked twice, giving 4.
        Assert.Equal(2, coin.QuantityCollected);
    }

    /// <summary>
    /// The state arrives 0.5 s in, before the results are due. Playing and Paused leave the wait
    /// running, so the coins are still banked; None stops it, so the quantity stays 0 even after
    /// three more seconds.
    /// </summary>
    [Theory]
    [InlineData(Game.State.Playing, true)]
    [InlineData(Game.State.Paused, true)]
    [InlineData(Game.State.None, false)]
    public void OnlyTheMenuStateHidesTheScreenAndCutsTheSequenceShort(Game.State state, bool resultsShown)
    {
        screen.GameStateChanged(Game.State.GameOver);
        rig.Harness.StepSeconds(0.5f);

        screen.GameStateChanged(state);
        rig.Harness.StepSeconds(3f);

        Assert.Equal(resultsShown, screen.SceneObject.ActiveSelf);
        Assert.Equal(resultsShown, rig.Display.SceneObject.ActiveSelf);
        Assert.Equal(resultsShown ? 2 : 0, coin.QuantityCollected);
    }

    [Fact]
    public void ReturningToTheMenuAfterTheResultsClearsTheStripAndHidesTheScreen()
    {
        screen.GameStateChanged(Game.State.GameOver);
        // Long enough for the pause to pass and the strip to be filled, so there is something to
        // clear.
        rig.Harness.StepSeconds(2f);
        Assert.Equal("coin", rig.CollectionDisplay.Items[0].TreasureId);

        screen.GameStateChanged(Game.State.None);

        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.All(rig.CollectionDisplay.Items, item => Assert.Null(item.TreasureId));
    }

    private RectTransform Banner(string name, SceneObject parent)
    {
        RectTransform banner = rig.Scene.CreateObject(name, parent).AddComponent<RectTransform>();
        banner.SceneObject.SetActive(false);
        return banner;
    }
}
