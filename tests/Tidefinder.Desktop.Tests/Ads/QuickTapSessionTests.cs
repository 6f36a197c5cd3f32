using Tidefinder.Engine.UI;
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Desktop.Tests.Ads;

/// <summary>
/// Taps quicker than a frame, as a touchpad's tap-to-click gives them, handed from the window's input
/// through the session to the real game: each is one click on what is under the pointer.
/// </summary>
public sealed class QuickTapSessionTests(AdSessionMedia media) : IClassFixture<AdSessionMedia>
{
    [Fact]
    public void ATapInsideOneFrameStartsARunAndPressesTheOffer()
    {
        var rig = new AdSessionRig(media, tripleOffer: false);
        QuickTap(rig, rig.Main.PlayButton.SceneObject.GetComponent<RectTransform>()!);
        Assert.True(rig.StepUntil(() => rig.Game.CurrentState == Game.State.Playing, 2f), "a tap inside one frame did not start a run");

        RewardsAdsButton offer = rig.WaitForTheOffer();
        QuickTap(rig, offer.SceneObject.GetComponent<RectTransform>()!);
        Assert.True(rig.Session.IsAdShowing, "a tap inside one frame did not press the offer");
    }

    private static void QuickTap(AdSessionRig rig, RectTransform target)
    {
        rig.Input.ViewPointer = target.ViewRect.Center;
        rig.Input.TapsPending = 1;
        rig.Step();
        Assert.Equal(0, rig.Input.TapsPending);
    }
}
