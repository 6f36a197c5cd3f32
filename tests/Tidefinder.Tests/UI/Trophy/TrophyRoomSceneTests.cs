using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Progression;
using Tidefinder.Scenes;
using Tidefinder.Tests.Scenes;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI.Trophy;

/// <summary>The trophy room built onto the real menu over the real content, pressed through the pointer.</summary>
public sealed class TrophyRoomSceneTests(SceneMedia media) : IClassFixture<SceneMedia>
{
    [Fact]
    public void TheRoomOpensFromTheMenuAndChoosingTheGoldenSkinOnTheDetectorsTabClosesIt()
    {
        var rig = new GameRig(media);
        Skins skins = rig.Main.Content.Skins;
        TrophyRoom room = rig.Main.TrophyRoom;
        SceneObject badge = room.OpenButton.GetComponent<NewSkinDisplay>()!.NewBadge!;

        // A first launch: the golden skin is unlocked and new, so the button carries the badge.
        Assert.True(badge.ActiveSelf);
        Assert.True(rig.Tap(room.OpenButton));
        rig.Harness.StepSeconds(TrophyDisplay.SlideDuration + 0.1f);
        Assert.Equal(room.Display.VisiblePos, room.Display.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(rig.Main.Content.Treasures.Items.Count, room.Display.TreasuresDisplay!.ItemViews.Count);

        Press(rig, room.DetectorsTab);
        DetectorTrophy midas = room.Display.DetectorsDisplay!.Trophies[0];
        Assert.Same(skins.Midas, midas.Skin);
        Assert.True(midas.NewBadge!.ActiveSelf);
        Press(rig, midas);

        Assert.Same(skins.Midas, skins.Active);
        Assert.Equal((int)SkinType.Midas, rig.Store.GetInt(Skins.SaveKey));

        // The detector wears it at once, gold overlay and all.
        Assert.Same(skins.Midas, rig.Main.DetectorSkin.ActiveSkin);
        Assert.True(rig.Main.GoldDetector.SceneObject.ActiveSelf);
        Assert.True(rig.StepUntil(() => !room.Display.SceneObject.ActiveSelf, 1f), "the room never closed");
        Assert.True(room.OpenButton.SceneObject.ActiveInHierarchy);
        Assert.False(badge.ActiveSelf);

        // With the room closed the menu takes presses again.
        rig.PressPlay();
    }

    private static void Press(GameRig rig, Component target)
    {
        Vector2 at = target.GetComponent<RectTransform>()!.ViewRect.Center;
        rig.Scene.Input.SetPointer(at, true);
        rig.Harness.Step();
        rig.Scene.Input.SetPointer(at, false);
        rig.Harness.Step();
    }
}
