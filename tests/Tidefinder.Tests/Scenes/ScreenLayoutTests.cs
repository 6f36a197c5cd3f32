using System.Numerics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;

namespace Tidefinder.Tests.Scenes;

/// <summary>The screens laid out from their data land where the players have always found them.</summary>
public sealed class ScreenLayoutTests(SceneMedia media) : IClassFixture<SceneMedia>
{
    [Fact]
    public void ThePlayButtonSitsWhereItAlwaysHas()
    {
        var rig = new GameRig(media);
        RectTransform play = rig.Main.PlayButton.SceneObject.GetComponent<RectTransform>()!;

        Assert.Equal(new Vector2(0.5f, 0.5f), play.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), play.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0.5f), play.Pivot);
        Assert.Equal(new Vector2(0f, -380f), play.AnchoredPosition);
        Assert.Equal(new Vector2(420f, 420f), play.SizeDelta);
        Assert.Equal(new Rect(330f, 1130f, 420f, 420f), play.ViewRect);
    }
}
