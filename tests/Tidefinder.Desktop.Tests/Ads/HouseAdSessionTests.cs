using Tidefinder.Engine.Input;
using Tidefinder.Engine.UI;
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Desktop.Tests.Ads;

/// <summary>
/// The house ad as the window plays it over the real game: pressing a results offer covers the window,
/// the game stands still and hears nothing while it shows, and the way it ended reaches the game's
/// reward on the frame it ends.
/// </summary>
public sealed class HouseAdSessionTests(AdSessionMedia media) : IClassFixture<AdSessionMedia>
{
    // Frames of a showing the player spends clicking at where the claim button is under the overlay.
    private const int ClicksUnderTheOverlay = 6;

    private const float LongestShowing = Services.HouseAdService.DefaultShowSeconds + 1f;

    public enum Ending
    {
        Countdown,
        CloseButton,
        Escape,
    }

    [Theory]
    [InlineData(false, Ending.Countdown, RewardsDisplay.DoubleAdMultiplier)]
    [InlineData(true, Ending.Countdown, RewardsDisplay.TripleAdMultiplier)]
    [InlineData(false, Ending.CloseButton, 1)]
    [InlineData(true, Ending.Escape, 1)]
    public void WhileTheAdShowsTheGameStandsStillAndItsEndingDecidesTheClaim(bool tripleOffer, Ending ending, int expectedMultiplier)
    {
        var rig = new AdSessionRig(media, tripleOffer);
        RewardsAdsButton offer = rig.PlayToTheOffer();
        Assert.Equal(tripleOffer, offer.Special);
        rig.Watch(offer);

        int frames = rig.Scene.Time.FrameCount;
        float gameTime = rig.Scene.Time.TimeSinceStart;
        int written = rig.Input.FramesWritten;
        int balance = rig.Wallet.Balance;
        int onOffer = rig.Rewards.TotalEarned;
        Assert.True(onOffer > 0, "the bag was worth nothing, so no multiplier could show");

        // Clicks where the claim button sits under the overlay, away from its close button: a game that
        // heard them would claim the unmultiplied cash and leave the results.
        for (int i = 0; i < ClicksUnderTheOverlay; i++)
        {
            rig.Input.ViewPointer = rig.Main.ClaimButton.SceneObject.GetComponent<RectTransform>()!.ViewRect.Center;
            rig.Input.WindowPointer = rig.Ads.Layout.Screen.Center;
            rig.Input.PointerHeld = i % 2 == 0;
            rig.Input.Clicked = i % 2 == 1;
            Assert.False(rig.Step(), $"the scene stepped under the ad on frame {i}");
        }

        rig.Input.Clicked = false;
        Assert.True(rig.Session.IsAdShowing);
        Assert.Equal(frames, rig.Scene.Time.FrameCount);
        Assert.Equal(gameTime, rig.Scene.Time.TimeSinceStart);
        Assert.Equal(written, rig.Input.FramesWritten);
        Assert.Equal(Game.State.GameOver, rig.Game.CurrentState);

        End(rig, ending);

        // The frame it ended stepped the game, which heard the result then and there.
        Assert.False(rig.Session.IsAdShowing);
        Assert.Equal(frames + 1, rig.Scene.Time.FrameCount);
        Assert.Equal(expectedMultiplier, rig.Rewards.AdMultiplier);
        Assert.Equal(onOffer * expectedMultiplier, rig.Rewards.TotalEarned);
        if (ending == Ending.Escape)
        {
            // The Esc that closed it is still down: the game must not take it for its own back key
            // until it has been let go.
            rig.Step();
            Assert.Equal(written, rig.Input.FramesWritten);
            Assert.False(rig.Scene.Input.IsKeyDown(Key.Escape));
            rig.Input.EscapeHeld = false;
            rig.Step();
        }

        // From the first frame with nothing held, the game hears the player again.
        Assert.Equal(written + 1, rig.Input.FramesWritten);

        rig.Tap(rig.Main.ClaimButton.SceneObject);
        Assert.Equal(balance + (onOffer * expectedMultiplier), rig.Wallet.Balance);
        Assert.Equal(Game.State.None, rig.Game.CurrentState);
    }

    [Fact]
    public void LosingFocusUnderTheAdHoldsItsCountdownAndTheGamesOwnPauseStillWorksAfter()
    {
        var rig = new AdSessionRig(media, tripleOffer: false);
        rig.Watch(rig.PlayToTheOffer());
        rig.Step();
        float left = rig.Ads.SecondsLeft;
        int frames = rig.Scene.Time.FrameCount;

        rig.Session.NotifyWindowActive(false);
        for (int i = 0; i < 10; i++)
        {
            // A throttled background window reports long frames; none of them may play the showing.
            Assert.False(rig.Session.Advance(1f, rig.Input));
        }

        Assert.Equal(left, rig.Ads.SecondsLeft);
        rig.Session.NotifyWindowActive(true);

        // Back in front, the showing plays on from where it stood, a clamped slice per frame however
        // long the frame after the restore reports.
        Assert.False(rig.Session.Advance(1f, rig.Input));
        Assert.Equal(left - Host.GameSession.MaxAdFrameSeconds, rig.Ads.SecondsLeft, 4);
        Assert.True(rig.StepUntil(() => !rig.Session.IsAdShowing, LongestShowing));
        Assert.Equal(frames + 1, rig.Scene.Time.FrameCount);
        Assert.Equal(RewardsDisplay.DoubleAdMultiplier, rig.Rewards.AdMultiplier);

        rig.Tap(rig.Main.ClaimButton.SceneObject);
        rig.Tap(rig.Main.PlayButton.SceneObject);
        Assert.True(rig.StepUntil(() => rig.Game.CurrentState == Game.State.Playing, 2f), "play did not start the next run");
        rig.Session.NotifyWindowActive(false);
        Assert.Equal(Game.State.Paused, rig.Game.CurrentState);
    }

    private static void End(AdSessionRig rig, Ending ending)
    {
        switch (ending)
        {
            case Ending.Countdown:
                Assert.True(rig.StepUntil(() => !rig.Session.IsAdShowing, LongestShowing), "the countdown never ended the showing");
                break;
            case Ending.CloseButton:
                rig.Input.WindowPointer = rig.Ads.Layout.CloseButton.Center;
                rig.Input.Clicked = true;
                Assert.True(rig.Step());
                rig.Input.Clicked = false;
                break;
            case Ending.Escape:
                rig.Input.EscapeHeld = true;
                rig.Input.BackPressed = true;
                Assert.True(rig.Step());
                rig.Input.BackPressed = false;
                break;
        }
    }
}
