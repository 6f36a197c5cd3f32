using System.Globalization;
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Input;
using Tidefinder.Engine.UI;
using Tidefinder.Platform;
using Tidefinder.Progression;
using Tidefinder.Scenes;
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Tests.Scenes;

/// <summary>
/// Random hands on the real game: taps on whatever buttons show, presses, drags and releases anywhere,
/// steering keys and the rest, a gamepad stick (out of range and NaN too), the window losing and
/// regaining focus, idle stretches that let runs end, and the ad answered every way it can end. After
/// every event the game's rules are checked; the first broken one throws a <see cref="FuzzFailure"/>
/// naming the seed, so the same seed replays the same events to the same failure.
/// </summary>
/// <remarks>
/// While an ad shows, the scene stands still and hears nothing, as the window's session keeps it; the
/// player's only moves then are the ad's own ends. A new screen is one more line of <see cref="Screens"/>.
/// </remarks>
internal sealed class InputFuzzer
{
    private const int RecentKept = 12;

    // A panel may hide its close button while it slides shut; longer than this, the player is stuck.
    private const int StuckFrames = 60;

    // A fresh battery lasts about this many frames at the physics rate.
    private const int LongestIdleFrames = 4000;

    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private static readonly AdService.ShowResult[] AdEnds = Enum.GetValues<AdService.ShowResult>();

    private readonly GameRig rig;
    private readonly Random random;
    private readonly List<TintButton> buttons = [];
    private readonly List<TintButton> showing = [];
    private readonly Queue<string> recent = new();
    private readonly Dictionary<string, int> _eventsOnScreen = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> closeMissingSince = new(StringComparer.Ordinal);
    private Vector2 pointer = new(GameRig.ViewWidth / 2f, GameRig.ViewHeight / 2f);
    private bool pointerHeld;
    private int balance;
    private Game.State lastState;
    private int[] levels = [];
    private int[] costs = [];

    public InputFuzzer(GameRig rig, int seed)
    {
        this.rig = rig;
        Seed = seed;
        random = new Random(seed);

        // Every button the scene holds, shown or not; the fuzzer picks among those showing at each tap.
        var found = new List<TintButton>();
        foreach (SceneObject root in rig.Scene.RootObjects)
        {
            root.GetComponentsInChildren(found, includeInactive: true);
            buttons.AddRange(found);
        }

        foreach (Screen screen in Screens)
        {
            _eventsOnScreen[screen.Name] = 0;
        }

        Remember();
    }

    /// <summary>Every screen, the first that shows wins: the ad covers everything, a panel covers the menu.</summary>
    public static IReadOnlyList<Screen> Screens { get; } =
    [
        new("ad", rig => rig.Ads.IsShowing),
        new("pause", rig => rig.Game.CurrentState == Game.State.Paused),
        new("run", rig => rig.Game.CurrentState == Game.State.Playing),
        new("results", rig => rig.Game.CurrentState == Game.State.GameOver),
        new("shop", rig => rig.Main.Shop.SceneObject.ActiveInHierarchy),
        new("trophy room", rig => rig.Main.TrophyRoom.Display.SceneObject.ActiveInHierarchy),
        new("settings", rig => rig.Main.Settings.Display.SceneObject.ActiveInHierarchy),
        new("menu", _ => true),
    ];

    /// <summary>The panels over the menu, each with the button that closes it, which must show while the panel stays up.</summary>
    public static IReadOnlyList<Panel> Panels { get; } =
    [
        new("shop", main => main.Shop.SceneObject, main => main.ShopCloseButton),
        new("trophy room", main => main.TrophyRoom.Display.SceneObject, main => main.TrophyRoom.CloseButton),
        new("settings", main => main.Settings.Display.SceneObject, main => main.Settings.CloseButton),
    ];

    public int Seed { get; }

    public int Frames { get; private set; }

    /// <summary>How many events found the game on each screen.</summary>
    public IReadOnlyDictionary<string, int> EventsOnScreen => _eventsOnScreen;

    /// <exception cref="FuzzFailure">An event threw, or left the game breaking one of its rules.</exception>
    public void Play(int events)
    {
        for (int i = 1; i <= events; i++)
        {
            string screen = CurrentScreen();
            _eventsOnScreen[screen]++;
            string done;
            try
            {
                done = rig.Ads.IsShowing ? WhileTheAdShows() : NextEvent();
            }
            catch (Exception e) when (e is not FuzzFailure)
            {
                throw Failure(i, screen, $"the event threw {e}");
            }

            Keep($"{i} on the {screen}: {done}");
            if (BrokenRule() is { } broken)
            {
                throw Failure(i, screen, broken);
            }

            Remember();
        }
    }

    /// <summary>The first of the game's rules the scene breaks now, or null. Checks the state as it stands, so a test may break it by hand.</summary>
    public string? BrokenRule()
    {
        MainScene main = rig.Main;
        Game.State state = rig.Game.CurrentState;
        int screens = Count(main.Screens.MainMenu!.SceneObject.ActiveInHierarchy, main.Screens.Playing!.SceneObject.ActiveInHierarchy, main.Screens.GameOver!.SceneObject.ActiveInHierarchy);
        if (screens > 1)
        {
            return $"{screens} screens are active at once (menu, run, results)";
        }

        if (state == Game.State.Playing && ShownPanel() is { } panel)
        {
            return $"the game is Playing under the {panel}";
        }

        if (main.Shop.SceneObject.ActiveInHierarchy && main.TrophyRoom.Display.SceneObject.ActiveInHierarchy)
        {
            return "the shop and the trophy room are open together";
        }

        if (StuckPanel() is { } stuck)
        {
            return stuck;
        }

        Wallet wallet = main.Assets.Wallet;
        if (wallet.Balance < 0)
        {
            return $"the wallet is negative: {wallet.Balance}";
        }

        if (rig.Store.GetInt(Wallet.BalanceKey) != wallet.Balance)
        {
            return $"the saved balance {rig.Store.GetInt(Wallet.BalanceKey)} is not the wallet's {wallet.Balance}";
        }

        return Unexplained(wallet.Balance - balance);
    }

    private string? StuckPanel()
    {
        foreach (Panel panel in Panels)
        {
            if (!panel.Shown(rig.Main).ActiveInHierarchy || panel.Close(rig.Main).SceneObject.ActiveInHierarchy)
            {
                closeMissingSince.Remove(panel.Name);
                continue;
            }

            if (!closeMissingSince.TryGetValue(panel.Name, out int since))
            {
                closeMissingSince[panel.Name] = Frames;
            }
            else if (Frames - since > StuckFrames)
            {
                return $"the {panel.Name} has been up for {Frames - since} frames with no close button";
            }
        }

        return null;
    }

    private static int Count(params bool[] flags) => flags.Count(flag => flag);

    private string? ShownPanel()
    {
        MainScene main = rig.Main;
        return rig.Ads.IsShowing ? "ad"
            : main.Shop.SceneObject.ActiveInHierarchy ? "shop"
            : main.TrophyRoom.Display.SceneObject.ActiveInHierarchy ? "trophy room"
            : main.Settings.Display.SceneObject.ActiveInHierarchy ? "settings"
            : main.ResumeButton.SceneObject.ActiveInHierarchy ? "pause panel"
            : main.Screens.GameOver!.SceneObject.ActiveInHierarchy ? "results"
            : main.Screens.MainMenu!.SceneObject.ActiveInHierarchy ? "menu"
            : null;
    }

    /// <summary>
    /// Money moves only three ways: a level bought costs exactly its price, the results' claim pays in as
    /// the game leaves them, and a confirmed reset of the progress takes the wallet, every level and every
    /// run back to nothing at once. Anything else is cash from nowhere, or lost.
    /// </summary>
    private string? Unexplained(int change)
    {
        if (change == 0)
        {
            return null;
        }

        IReadOnlyList<UpgradeableProperty> tracks = rig.Main.Content.Tracks;
        if (rig.Main.Assets.Wallet.Balance == 0 && rig.Game.NumberOfRuns == 0 && tracks.All(track => track.NumUpgrades == 0))
        {
            return null;
        }

        int spent = 0;
        for (int i = 0; i < tracks.Count; i++)
        {
            int bought = tracks[i].NumUpgrades - levels[i];
            if (bought is < 0 or > 1)
            {
                return $"{tracks[i].Name} went from level {levels[i]} to {tracks[i].NumUpgrades} in one event";
            }

            spent += bought * costs[i];
        }

        int credited = change + spent;
        bool claimed = lastState == Game.State.GameOver && rig.Game.CurrentState != Game.State.GameOver;
        return credited == 0 || (credited > 0 && claimed)
            ? null
            : $"the wallet changed by {change} with {spent} spent{(claimed ? string.Empty : " and no claim")}";
    }

    private void Remember()
    {
        balance = rig.Main.Assets.Wallet.Balance;
        lastState = rig.Game.CurrentState;
        IReadOnlyList<UpgradeableProperty> tracks = rig.Main.Content.Tracks;
        levels = [.. tracks.Select(track => track.NumUpgrades)];
        costs = [.. tracks.Select(track => track.UpgradeCost)];
    }

    private string CurrentScreen() => Screens.First(screen => screen.Showing(rig)).Name;

    private string NextEvent()
    {
        // In a run, buttons are few (the pause button) and the run must get a chance to end by itself,
        // so taps are rarer and idling longer there; elsewhere the buttons are the way on.
        bool inRun = rig.Game.CurrentState == Game.State.Playing;
        int roll = random.Next(100);
        return roll switch
        {
            _ when roll < (inRun ? 4 : 30) => TapAButton(),
            < 40 => Press(RandomPoint()),
            < 50 => Drag(),
            < 56 => Release(),
            < 68 => PressOrLetGoOfAKey(),
            < 76 => TiltTheStick(),
            < 78 => FocusChange(),
            _ => Idle(inRun),
        };
    }

    private string WhileTheAdShows()
    {
        // The overlay keeps every click and key; the scene does not step until the ad has ended.
        if (random.Next(3) > 0)
        {
            return "input the ad swallowed";
        }

        AdService.ShowResult end = AdEnds[random.Next(AdEnds.Length)];
        rig.Ads.Answer(end);
        Step(1);
        return $"the ad ended {end}";
    }

    private string TapAButton()
    {
        showing.Clear();
        foreach (TintButton button in buttons)
        {
            if (button.SceneObject.ActiveInHierarchy)
            {
                showing.Add(button);
            }
        }

        if (showing.Count == 0)
        {
            return Idle(inRun: false);
        }

        TintButton chosen = showing[random.Next(showing.Count)];
        Vector2 at = chosen.SceneObject.GetComponent<RectTransform>()!.ViewRect.Center;
        Press(at);

        // Most taps lift where they pressed; some slide off first, which must not click.
        Vector2 lift = random.Next(5) == 0 ? RandomPoint() : at;
        SetPointer(lift, held: false);
        Step(1);
        return $"tapped '{chosen.SceneObject.Name}'{(lift == at ? string.Empty : " and slid off")}";
    }

    private string Press(Vector2 at)
    {
        SetPointer(at, held: true);
        Step(1);
        return Describe("pressed at", at);
    }

    private string Drag()
    {
        Vector2 to = pointer + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * GameRig.ViewWidth;
        SetPointer(to, pointerHeld);
        Step(1 + random.Next(4));
        return Describe(pointerHeld ? "dragged to" : "moved to", to);
    }

    private string Release()
    {
        SetPointer(pointer, held: false);
        Step(1);
        return "released";
    }

    private string PressOrLetGoOfAKey()
    {
        Key key = Keys[random.Next(Keys.Length)];
        bool down = random.Next(2) == 0;
        rig.Scene.Input.SetKey(key, down);
        Step(1 + random.Next(10));
        return $"{key} {(down ? "down" : "up")}";
    }

    private string TiltTheStick()
    {
        int roll = random.Next(10);
        float value = roll switch
        {
            0 => float.NaN,
            1 => 0f,
            _ => (random.NextSingle() * 3f) - 1.5f,
        };
        rig.Scene.Input.VirtualPointer.SetAxis(value);
        Step(1 + random.Next(20));
        return string.Create(CultureInfo.InvariantCulture, $"stick at {value:0.00}");
    }

    private string FocusChange()
    {
        bool away = random.Next(2) == 0;
        rig.Scene.NotifyApplicationPause(away);
        Step(1);
        return away ? "the window lost focus" : "the window came back";
    }

    private string Idle(bool inRun)
    {
        // Long enough, now and then, for a battery to run down and a run to end by itself.
        int frames = random.Next(8) == 0 ? random.Next(inRun ? LongestIdleFrames : LongestIdleFrames / 10) : 1 + random.Next(30);
        Step(frames);
        return $"{frames} idle frames";
    }

    private Vector2 RandomPoint()
    {
        // A little outside the view too: a window's pointer can stray past the game's edges.
        const float Margin = 40f;
        return new Vector2(
            (random.NextSingle() * (GameRig.ViewWidth + (2 * Margin))) - Margin,
            (random.NextSingle() * (GameRig.ViewHeight + (2 * Margin))) - Margin);
    }

    private void SetPointer(Vector2 at, bool held)
    {
        pointer = at;
        pointerHeld = held;
        rig.Scene.Input.SetPointer(at, held);
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames && !rig.Ads.IsShowing; i++)
        {
            rig.Harness.Step();
            Frames++;
        }
    }

    private static string Describe(string what, Vector2 at) => string.Create(CultureInfo.InvariantCulture, $"{what} {at.X:0},{at.Y:0}");

    private void Keep(string line)
    {
        recent.Enqueue(line);
        if (recent.Count > RecentKept)
        {
            recent.Dequeue();
        }
    }

    private FuzzFailure Failure(int index, string screen, string what) => new(string.Create(
        CultureInfo.InvariantCulture,
        $"Input fuzz, seed {Seed}: event {index} on the {screen} broke a rule: {what}\nReplay with {InputFuzzTests.SeedVariable}={Seed}. The last events:\n  {string.Join("\n  ", recent)}"));

    /// <summary>A screen the fuzzer tells apart, and how to see that it shows.</summary>
    public sealed record Screen(string Name, Func<GameRig, bool> Showing);

    /// <summary>A panel that opens over the menu, and the button that must close it.</summary>
    public sealed record Panel(string Name, Func<MainScene, SceneObject> Shown, Func<MainScene, TintButton> Close);
}
