/*
 * Drives a headless game through key states and pointer positions, then checks which screen shows,
 * which element has the focus and whether the focus ring is visible. Each test builds its own
 * GameRig; where it needs another screen, Open taps its way there. Press sends one full key
 * stroke, and Settle steps on until a transition has had time to finish. Describe and Name turn
 * the outcome into the words the two tables use, so a renamed screen or button has to change in
 * both places. Open starts from the menu, so a test that opens a second screen must get back there
 * first.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Input;
using Tidefinder.Engine.UI;
using Tidefinder.Platform;
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Tests.Scenes;

/// <summary>
/// The real screens played by keys and gamepad buttons alone, as a player without a mouse does: the back
/// key on every screen, the focus each screen opens with and the order it moves in, and pressing by key.
/// </summary>
public sealed class KeyboardTests(SceneMedia media) : IClassFixture<SceneMedia>
{
    /// <summary>
    /// Serves both as the length of Settle and as the limit for a run to start after play is
    /// pressed, so shortening it tightens those waits too.
    /// </summary>
    private const float SettleSeconds = 1f;

    // What shows after the key, as Describe names it.
    public static TheoryData<string, Key, string> BackKeys => new()
    {
        { "playing", Key.Escape, "paused" },
        { "playing", Key.GamepadStart, "paused" },
        { "paused", Key.Escape, "playing" },
        { "paused", Key.GamepadB, "playing" },
        { "paused", Key.GamepadStart, "playing" },
        { "shop", Key.Escape, "menu" },
        { "shop", Key.GamepadB, "menu" },
        { "trophy room", Key.Escape, "menu" },
        { "trophy room", Key.GamepadB, "menu" },
        { "settings", Key.Escape, "menu" },
        { "question", Key.Escape, "settings" },
        { "menu", Key.Escape, "menu" },
        { "menu", Key.GamepadB, "menu" },
        { "menu", Key.GamepadStart, "menu" },
        { "results", Key.Escape, "results" },
    };

    // The screen, the key that moves on, then the focus it opens with and where each press takes it.
    public static TheoryData<string, Key, string[]> FocusOrders => new()
    {
        { "menu", Key.Tab, ["play", "shop", "trophy", "gear", "sound_on", "play"] },
        { "menu", Key.Down, ["play", "shop", "trophy", "gear"] },
        { "menu", Key.GamepadDown, ["play", "shop", "trophy", "gear"] },
        { "menu", Key.Up, ["play", "sound_on", "gear", "trophy"] },
        { "menu", Key.GamepadUp, ["play", "sound_on", "gear"] },
        { "paused", Key.Tab, ["resume", "home", "resume"] },
        { "paused", Key.GamepadDown, ["resume", "home"] },
        { "results", Key.Tab, ["claim", "claim"] },
        { "results with an offer", Key.Tab, ["claim", "double_ad", "claim"] },
        { "shop", Key.Tab, ["Bag", "Battery", "Depth", "close", "Bag"] },
        { "trophy room", Key.Tab, ["Treasures tab", "Detectors tab", "close", "Treasures tab"] },
        { "trophy detectors", Key.Tab, ["Classic", "Treasures tab", "Detectors tab", "close", "Midas", "Classic"] },
        { "settings", Key.Tab, ["Effects", "Waves", "Fullscreen", "Reduced motion", "Reset", "close", "Effects"] },
        { "question", Key.Tab, ["Keep", "Confirm", "Keep"] },
    };

    /// <summary>
    /// Each row opens a screen, presses one key and names the screen that must show a second later.
    /// Rows whose start and end are the same, such as Escape on the results, check that the key
    /// does nothing there.
    /// </summary>
    [Theory]
    [MemberData(nameof(BackKeys))]
    public void TheBackKeyClosesThePanelOnTopOrPausesAndResumesARun(string screen, Key key, string expected)
    {
        var rig = new GameRig(media);
        Open(rig, screen);
        // Read after Open, which may itself have started a run, so the comparison at the end
        // covers only what the key did.
        int runs = rig.Game.NumberOfRuns;

        Press(rig, key);
        // Panels may take time to close, so the screen is judged only after the wait, not on the
        // frame of the key.
        Settle(rig);

        Assert.Equal(expected, Describe(rig));
        Assert.Equal(runs, rig.Game.NumberOfRuns);
    }

    /// <summary>
    /// A key that is held must count as one press. If the paused screen took the same Escape as its
    /// own, the run would resume while the key was still down.
    /// </summary>
    [Fact]
    public void APausedRunHoldsItsBatteryWhileEscIsHeldAndEscAgainResumesIt()
    {
        var rig = new GameRig(media);
        Open(rig, "playing");
        rig.Scene.Input.SetKey(Key.Escape, true);
        rig.Harness.Step();
        // Read after the step that heard Escape, so the run is already paused and the value must
        // stay exactly equal over the 30 frames that follow.
        float position = rig.Main.Content.Position.Value;

        // Held across the change it made: the paused screen does not hear the same press again.
        for (int i = 0; i < 30; i++)
        {
            rig.Harness.Step();
        }

        Assert.Equal(Game.State.Paused, rig.Game.CurrentState);
        Assert.Equal(position, rig.Main.Content.Position.Value);
        // The key has to be seen up for a frame before the next Press, otherwise its key down
        // would be no change and there would be no new stroke to hear.
        rig.Scene.Input.SetKey(Key.Escape, false);
        rig.Harness.Step();

        Press(rig, Key.Escape);
        Assert.Equal(Game.State.Playing, rig.Game.CurrentState);
    }

    /// <summary>
    /// The first name expected is the focus the screen opens with, and each later one is a move.
    /// For the menu with Tab, six presses make five moves: play, shop, trophy, gear, sound_on and
    /// back to play, which also proves that the order wraps.
    /// </summary>
    [Theory]
    [MemberData(nameof(FocusOrders))]
    public void EachScreenOpensOnItsMainButtonAndTheKeysMoveInScreenOrder(string screen, Key key, string[] expected)
    {
        var rig = new GameRig(media);
        Open(rig, screen);
        UISystem ui = UISystem.For(rig.Scene);
        var seen = new List<string>();

        // The first key only shows the ring where the focus already is; each later one moves it.
        for (int i = 0; i < expected.Length; i++)
        {
            Press(rig, key);
            Assert.True(ui.FocusRingVisible, $"no ring after press {i + 1} on the {screen}");
            seen.Add(Name(rig, ui.Focused));
        }

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Separates the two halves of a submit: holding the key only gives the pressed look, and the
    /// click comes with the release. No screen is opened first because a new rig already has the
    /// focus on play.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadA)]
    public void TheSubmitKeysPressTheFocusedButtonWithTheLookAndSoundOfAClick(Key key)
    {
        var rig = new GameRig(media);
        int clicks = 0;
        // The count rises each time the button's click sound plays, so it stands for the click
        // itself: zero while the key is held, exactly one after the release.
        rig.Main.PlayButton.ClickSound!.OnPlay += () => clicks++;
        Image face = rig.Main.PlayButton.SceneObject.GetComponent<Image>()!;

        rig.Scene.Input.SetKey(key, true);
        for (int i = 0; i < 10; i++)
        {
            rig.Harness.Step();
        }

        Assert.Equal(TintButton.TINT_COLOR, face.Tint);
        Assert.Equal(0, clicks);
        rig.Scene.Input.SetKey(key, false);
        rig.Harness.Step();

        Assert.Equal(1, clicks);
        Assert.True(rig.StepUntil(() => rig.Game.CurrentState == Game.State.Playing, SettleSeconds), $"{key} on play started no run");
    }

    /// <summary>
    /// Goes through three screens in one game, so each part depends on the one before having led
    /// back to the menu.
    /// </summary>
    [Fact]
    public void KeysAloneBuyAnUpgradeWearASkinAndClaimTheResults()
    {
        var rig = new GameRig(media);
        Open(rig, "shop");
        int bag = rig.Main.Content.BagSize.NumUpgrades;
        // One stroke is enough to buy: the shop opens with the focus on the bag, and a submit key
        // acts on the focus even though no earlier key has shown the ring.
        Press(rig, Key.Enter);
        Assert.Equal(bag + 1, rig.Main.Content.BagSize.NumUpgrades);

        Press(rig, Key.Escape);
        Settle(rig);
        Open(rig, "trophy detectors");

        // The tap that opened the room hid the ring: the first key shows it, the second moves.
        Press(rig, Key.Up);
        Press(rig, Key.Up);
        // The room opens on Classic, the first stop, so moving up wraps round to Midas, the last.
        Assert.Equal("Midas", Name(rig, UISystem.For(rig.Scene).Focused));
        Press(rig, Key.GamepadA);
        Settle(rig);
        Assert.Equal(Tidefinder.Progression.SkinType.Midas, rig.Main.Content.Skins.Active.Type);
        // Wearing a skin also closes the room, which is why the results can be opened next without
        // a back key.
        Assert.Equal("menu", Describe(rig));

        Open(rig, "results");
        // Read once the results are up, so the shop's spending is left out and any rise comes from
        // the claim.
        int balance = rig.Main.Assets.Wallet.Balance;
        Press(rig, Key.Space);
        Assert.Equal(Game.State.None, rig.Game.CurrentState);
        Assert.True(rig.Main.Assets.Wallet.Balance > balance, "the claim paid nothing");

        // The key that claimed is not heard again by the menu it led to.
        Settle(rig);
        Assert.Equal(Game.State.None, rig.Game.CurrentState);
        Assert.Equal("play", Name(rig, UISystem.For(rig.Scene).Focused));
    }

    /// <summary>
    /// The first Tab shows the ring on play and the second moves it to the shop button, so the
    /// focus remembered here is not the one the menu opens with.
    /// </summary>
    [Fact]
    public void MovingThePointerHidesTheRingAndTheNextKeyShowsItWhereTheFocusWas()
    {
        var rig = new GameRig(media);
        UISystem ui = UISystem.For(rig.Scene);
        Press(rig, Key.Tab);
        Press(rig, Key.Tab);
        Assert.True(ui.FocusRingVisible);
        SceneObject? focused = ui.Focused;

        rig.Scene.Input.SetPointer(new Vector2(20f, 20f), false);
        rig.Harness.Step();
        Assert.False(ui.FocusRingVisible);

        Press(rig, Key.Tab);
        Assert.True(ui.FocusRingVisible);
        // Tab would normally move on, but with the ring hidden it only shows it again, so the very
        // same object must still have the focus.
        Assert.Same(focused, ui.Focused);
    }

    /// <summary>
    /// Covers a press and release that both arrive before the game steps, and the flag that tells
    /// whether the pointer is over something pressable.
    /// </summary>
    [Fact]
    public void ATapInsideOneFrameStartsARunAndTheHandShowsOverPlayOnly()
    {
        var rig = new GameRig(media);
        UISystem ui = UISystem.For(rig.Scene);
        Vector2 play = rig.Main.PlayButton.SceneObject.GetComponent<RectTransform>()!.ViewRect.Center;
        rig.Scene.Input.SetPointer(new Vector2(540f, 1000f), false);
        rig.Harness.Step();
        Assert.False(ui.PointerOverPressable);

        rig.Scene.Input.SetPointer(play, false);
        rig.Harness.Step();
        Assert.True(ui.PointerOverPressable);

        // There is no step between the two calls on purpose. Input that kept just the latest
        // pointer state would see it up before and after, and the tap would be lost.
        rig.Scene.Input.SetPointer(play, true);
        rig.Scene.Input.SetPointer(play, false);
        rig.Harness.Step();
        Assert.True(rig.StepUntil(() => rig.Game.CurrentState == Game.State.Playing, SettleSeconds), "a tap inside one frame started no run");
    }

    [Fact]
    public void MovingTheFocusAndHoveringTheButtonsAllocateNothingOnceWarm()
    {
        var rig = new GameRig(media);
        TintButton[] buttons = [rig.Main.PlayButton, rig.Main.ShopButton, rig.Main.TrophyRoom.OpenButton, rig.Main.Settings.OpenButton];
        var over = new Vector2[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            // The centres are looked up ahead of time, so that the measured round does nothing but
            // send input and step.
            over[i] = buttons[i].SceneObject.GetComponent<RectTransform>()!.ViewRect.Center;
        }

        void Round()
        {
            for (int i = 0; i < 6; i++)
            {
                // Hovering hides the ring, so the first of the six presses only shows it again and
                // the other five move the focus, alternating between keyboard and gamepad.
                Press(rig, i % 2 == 0 ? Key.Tab : Key.GamepadDown);
            }

            foreach (Vector2 point in over)
            {
                rig.Scene.Input.SetPointer(point, false);
                // The first step brings the pointer onto the button and the second leaves it
                // resting there, so both cases are measured.
                rig.Harness.Step();
                rig.Harness.Step();
            }
        }

        // Two unmeasured rounds let one-time allocations, such as caches and growing lists, happen
        // before the count starts.
        Round();
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        // The counter covers the current thread only. The difference is taken before the
        // assertion, whose message allocates a string even when the test passes.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes allocated while the focus moved and the pointer hovered");
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it up. The second matters: submit keys
    /// click on release, and without it a repeated key would never count as pressed again.
    /// </summary>
    private static void Press(GameRig rig, Key key)
    {
        rig.Scene.Input.SetKey(key, true);
        rig.Harness.Step();
        rig.Scene.Input.SetKey(key, false);
        rig.Harness.Step();
    }

    private static void Settle(GameRig rig)
    {
        for (int i = 0; i < (int)(SettleSeconds / Time.FixedDeltaTime); i++)
        {
            rig.Harness.Step();
        }
    }

    /// <summary>
    /// Expects the game on the menu and moves by real taps, which leave the ring hidden. An unknown
    /// name throws, so a mistyped table row cannot pass as the menu.
    /// </summary>
    private static void Open(GameRig rig, string screen)
    {
        switch (screen)
        {
            case "menu":
                break;
            case "playing":
                rig.PressPlay();
                break;
            case "paused":
                rig.PressPlay();
                Assert.True(rig.Tap(rig.Main.PauseButton));
                break;
            case "results" or "results with an offer":
                if (screen == "results with an offer")
                {
                    rig.Ads.SetReady("rewarded_double", true);
                    rig.Main.Content.Settings.ShowRewardedAdChance = 1f;
                    // With an offer certain and the triple one ruled out, the button is always the
                    // double one, as the focus table expects. This has to be set before the run
                    // ends.
                    rig.Main.Content.Settings.RewardedAdTripleChance = 0f;
                }

                rig.PressPlay();
                // Puts a find straight into the collection, so the run has something to show
                // without anyone steering. The run then ends by itself, hence the long limit.
                var find = rig.Main.Content.Treasures.CommonItems[0];
                rig.Main.Assets.Collection.AddItem(find, new CollectionLayout(find.Sprite, Vector3.Zero, 0f));
                Assert.True(rig.StepUntil(() => rig.Main.ClaimButton.SceneObject.ActiveInHierarchy, 600f), "the results never came");
                Settle(rig);
                break;
            case "shop":
                // Enough for the bag, the battery and the first depth level, not for the rest.
                rig.Main.Assets.Wallet.Balance = 10;
                Assert.True(rig.Tap(rig.Main.ShopButton));
                Settle(rig);
                break;
            case "trophy room" or "trophy detectors":
                Assert.True(rig.Tap(rig.Main.TrophyRoom.OpenButton));
                Settle(rig);
                if (screen == "trophy detectors")
                {
                    // The room remembers its tab: opened again, it opens on the skins.
                    rig.Main.TrophyRoom.Display.TabSelected((int)TrophyDisplay.TrophyType.Detectors);
                    Assert.True(rig.Tap(rig.Main.TrophyRoom.CloseButton));
                    Settle(rig);
                    Assert.True(rig.Tap(rig.Main.TrophyRoom.OpenButton));
                    Settle(rig);
                }

                break;
            case "settings" or "question":
                Assert.True(rig.Tap(rig.Main.Settings.OpenButton));
                Settle(rig);
                if (screen == "question")
                {
                    Assert.True(rig.Tap(rig.Main.Settings.Reset));
                    Settle(rig);
                }

                break;
            default:
                throw new ArgumentException($"no such screen: {screen}", nameof(screen));
        }
    }

    /// <summary>
    /// The game's state is asked first, and the panels count only outside a run and its results.
    /// The question lies within the open settings, so it has to be tested before them or it would
    /// be reported as plain settings.
    /// </summary>
    private static string Describe(GameRig rig)
    {
        var main = rig.Main;
        return rig.Game.CurrentState switch
        {
            Game.State.Playing => "playing",
            Game.State.Paused => "paused",
            Game.State.GameOver => "results",
            _ when main.Settings.Display.IsOpen && main.Settings.Display.IsAsking => "question",
            _ when main.Settings.Display.IsOpen => "settings",
            _ when main.Shop.SceneObject.ActiveSelf => "shop",
            _ when main.TrophyRoom.Display.SceneObject.ActiveSelf => "trophy room",
            _ => "menu",
        };
    }

    /// <summary>A focused element as a player would name it: the button's art, a shop row's track, a skin, a setting.</summary>
    private static string Name(GameRig rig, SceneObject? focused)
    {
        var main = rig.Main;
        // Must follow the order of BuyButtons, since the index of the matching button picks the
        // name. Armor and Detection do not appear in the shop's focus order because the balance
        // Open sets cannot buy them.
        string[] tracks = ["Armor", "Bag", "Battery", "Depth", "Detection"];
        for (int i = 0; i < main.BuyButtons.Count; i++)
        {
            if (main.BuyButtons[i].SceneObject == focused)
            {
                return tracks[i];
            }
        }

        var settings = main.Settings;
        // The null case comes first because later ones call into the focused object. What no case
        // knows, such as play, gear or close, goes by its scene object's own name.
        return focused switch
        {
            null => "nothing",
            _ when focused == main.TrophyRoom.TreasuresTab.SceneObject => "Treasures tab",
            _ when focused == main.TrophyRoom.DetectorsTab.SceneObject => "Detectors tab",
            _ when focused.GetComponent<DetectorTrophy>() is { Skin: { } skin } => skin.Type.ToString(),
            _ when focused == settings.Effects.SceneObject => "Effects",
            _ when focused == settings.Waves.SceneObject => "Waves",
            _ when focused == settings.Fullscreen.SceneObject => "Fullscreen",
            _ when focused == settings.ReducedMotion.SceneObject => "Reduced motion",
            _ when focused == settings.Reset.SceneObject => "Reset",
            _ when focused == settings.Keep.SceneObject => "Keep",
            _ when focused == settings.ConfirmReset.SceneObject => "Confirm",
            _ => focused.Name,
        };
    }
}
