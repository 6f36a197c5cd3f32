using System.Diagnostics;
using System.Globalization;
using Tidefinder.State;
using Xunit.Abstractions;

namespace Tidefinder.Tests.Scenes;

/// <summary>
/// The input fuzz gate: random pointer, key and gamepad events over the real scene, every rule checked
/// after each. With the tests it plays <see cref="DefaultEvents"/> events from seed 1; the variables
/// below play a longer fuzz or replay the seed a failure printed.
/// </summary>
public sealed class InputFuzzTests(SceneMedia media, ITestOutputHelper output) : IClassFixture<SceneMedia>
{
    public const string SeedVariable = "TIDEFINDER_FUZZ_SEED";
    public const string EventsVariable = "TIDEFINDER_FUZZ_EVENTS";
    public const int DefaultEvents = 10_000;

    // Cash to spend and the tutorial done, so the shop buys from the first visit and runs start at once.
    private const int StartingBalance = 2_000;

    [Fact]
    public void RandomInputOnEveryScreenKeepsTheGamesRules()
    {
        int seed = Setting(SeedVariable, 1);
        int events = Setting(EventsVariable, DefaultEvents);
        (_, InputFuzzer fuzzer) = NewFuzzer(seed);
        long start = Stopwatch.GetTimestamp();

        fuzzer.Play(events);

        string perScreen = string.Join(", ", fuzzer.EventsOnScreen.Select(pair => $"{pair.Key} {pair.Value}"));
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"input fuzz: {events} events from seed {seed}, {fuzzer.Frames} frames in {Stopwatch.GetElapsedTime(start).TotalSeconds:0.0} s, 0 broken rules; events per screen: {perScreen}"));
        Assert.All(InputFuzzer.Screens, screen => Assert.True(fuzzer.EventsOnScreen[screen.Name] > 0, $"the fuzz never reached the {screen.Name}"));
    }

    [Fact]
    public void TheRulesCatchCashFromNowhereTwoScreensAndAGamePlayingUnderAPanel()
    {
        (GameRig rig, InputFuzzer fuzzer) = NewFuzzer(1);
        Assert.Null(fuzzer.BrokenRule());

        rig.Main.Assets.Wallet.AdjustBalance(5);
        Assert.Equal("the wallet changed by 5 with 0 spent and no claim", fuzzer.BrokenRule());
        rig.Main.Assets.Wallet.AdjustBalance(-5);

        rig.Main.Screens.GameOver!.SceneObject.SetActive(true);
        Assert.Equal("2 screens are active at once (menu, run, results)", fuzzer.BrokenRule());
        rig.Main.Screens.GameOver!.SceneObject.SetActive(false);

        rig.PressPlay();
        Assert.Null(fuzzer.BrokenRule());
        rig.Ads.Show("rewarded_double", _ => { });
        Assert.Equal("the game is Playing under the ad", fuzzer.BrokenRule());
    }

    [Fact]
    public void AFailureNamesItsSeedAndTheSeedReplaysTheSameEvents()
    {
        (_, InputFuzzer first) = NewFuzzer(5);
        (_, InputFuzzer again) = NewFuzzer(5);
        first.Play(300);
        again.Play(300);
        Assert.Equal(first.Frames, again.Frames);
        Assert.Equal(first.EventsOnScreen, again.EventsOnScreen);

        // Cash slipped in behind the game's back is caught at the very next event, seed and all.
        (GameRig rig, InputFuzzer broken) = NewFuzzer(5);
        rig.Main.Assets.Wallet.AdjustBalance(7);
        FuzzFailure failure = Assert.Throws<FuzzFailure>(() => broken.Play(10));
        Assert.StartsWith("Input fuzz, seed 5: event 1 on the menu broke a rule: the wallet changed by 7", failure.Message, StringComparison.Ordinal);
        Assert.Contains($"Replay with {SeedVariable}=5.", failure.Message, StringComparison.Ordinal);
    }

    private static int Setting(string variable, int fallback) =>
        System.Environment.GetEnvironmentVariable(variable) is { Length: > 0 } text
            ? int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture)
            : fallback;

    private (GameRig Rig, InputFuzzer Fuzzer) NewFuzzer(int seed)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Wallet.BalanceKey, StartingBalance);
        store.SetBool(Tutorial.SaveKey, true);
        var rig = new GameRig(media, store);

        // Every results screen offers an ad, and both kinds are ready.
        rig.Main.Content.Settings.ShowRewardedAdChance = 1f;
        rig.Ads.SetReady("rewarded_double", true);
        rig.Ads.SetReady("rewarded_triple", true);
        return (rig, new InputFuzzer(rig, seed));
    }
}
