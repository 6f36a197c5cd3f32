using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Platform;
using Tidefinder.State;
using Tidefinder.Testing;

namespace Tidefinder.Sim;

/// <summary>
/// Plays a whole campaign on one headless game: press play, let the bot steer until the run ends, claim
/// the results, spend in the shop, and again, until the run count is reached or the final chest is dug up.
/// A run that cannot be played out (an exception, a screen that never comes) is recorded with the
/// failure and ends the campaign.
/// </summary>
public static class Campaign
{
    // Waits for the screens, in seconds of game time; far longer than any of their animations.
    private const float StartWait = 3f;
    private const float ResultsWait = 10f;

    // A run is given up on when it outlasts its battery by this much: something kept it from ending.
    private const float OvertimeSeconds = 30f;

    // A run standing still at the world's end this long is taken to be stuck there.
    private const float StuckSeconds = 10f;

    private const string EndItemId = "end_chest";

    public static CampaignResult Play(SimOptions options, ILog log, Action<RunRecord>? onRun = null) =>
        Play(options, log, new MemoryPreferenceStore(), onRun);

    /// <summary>The same campaign with its progress saved in <paramref name="store"/> (which the caller owns).</summary>
    public static CampaignResult Play(SimOptions options, ILog log, PreferenceStore store, Action<RunRecord>? onRun = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(store);
        string content = options.ContentFolder ?? RepositoryFolder.FindContent(Directory.GetCurrentDirectory());
        using var media = new HeadlessMedia(content, log);
        using var game = new HeadlessGame(media, new HeadlessGameOptions { Seed = options.Seed, FrameSeconds = options.FrameSeconds, Store = store });
        var skins = new SkinWatch(game);
        var pilot = new Pilot(game, new Random(options.Seed), options.AimError, options.MissChance);
        var shopper = new Shopper(game, skins);
        using var witness = new HitWitness(game);
        var result = CampaignResult.For(options, game.Main.Content, [.. skins.Unlocked]);
        for (int number = 1; number <= options.Runs; number++)
        {
            var record = new RunRecord { Number = number, DepthLevel = game.Main.Content.Depth.NumUpgrades };
            try
            {
                PlayRun(game, pilot, skins, shopper, witness, record);
            }
            catch (Exception fault)
            {
                // Whatever the game threw is the finding: the report carries it and the campaign stops there.
                record.Failure = fault.ToString();
            }

            result.Runs.Add(record);
            onRun?.Invoke(record);
            if (record.Failure is not null || (record.FoundChest && !options.PastChest))
            {
                break;
            }
        }

        result.FinalBalance = game.Main.Assets.Wallet.Balance;
        return result;
    }

    private static void PlayRun(HeadlessGame game, Pilot pilot, SkinWatch skins, Shopper shopper, HitWitness witness, RunRecord record)
    {
        Game state = game.Game;
        if (!game.Tap(game.Main.PlayButton) || !game.StepUntil(() => state.CurrentState == Game.State.Playing, StartWait))
        {
            throw new InvalidOperationException("The menu's play button did not start a run.");
        }

        witness.Watch(record.Hits);
        pilot.TouchDown();
        game.Harness.Step();
        int limit = (int)MathF.Ceiling((game.Main.Content.Battery.CurrentValue + OvertimeSeconds) / game.FrameSeconds);
        int stuckLimit = (int)MathF.Ceiling(StuckSeconds / game.FrameSeconds);
        Position position = game.Main.Content.Position;
        int frames = 0;
        int atEnd = 0;
        while (state.CurrentState == Game.State.Playing && frames < limit && atEnd < stuckLimit)
        {
            pilot.Steer();
            game.Harness.Step();
            frames++;
            atEnd = position.Value >= position.MaxValue ? atEnd + 1 : 0;
        }

        pilot.LiftFinger();
        record.Seconds = frames * game.FrameSeconds;
        record.DistancePercent = position.Value / position.MaxValue * 100f;
        if (state.CurrentState == Game.State.Playing && atEnd >= stuckLimit)
        {
            // The beach has stopped at the world's end and nothing there ends the run: the player's only
            // way out is the pause screen's home button, which pays nothing.
            record.StuckAtEnd = true;
            if (!game.Tap(game.Main.PauseButton) || !game.Tap(game.Main.AbortButton) || state.CurrentState != Game.State.None)
            {
                throw new InvalidOperationException("A run stuck at the world's end could not be abandoned through the pause screen.");
            }

            if (!game.StepUntil(() => game.Main.PlayButton.SceneObject.ActiveInHierarchy, StartWait))
            {
                throw new InvalidOperationException("The menu did not come back after the run was abandoned.");
            }

            record.Purchases.AddRange(shopper.Spend(record.SkinsUnlocked));
            record.BalanceAfter = game.Main.Assets.Wallet.Balance;
            return;
        }

        if (state.CurrentState != Game.State.GameOver)
        {
            throw new InvalidOperationException($"The run did not end in a game over: it was {state.CurrentState} after {frames} frames.");
        }

        record.Cause = state.LastDeath;
        foreach (Treasure item in game.Main.Assets.Collection.Items)
        {
            record.Items.Add(item.Id);
            record.BagValue += item.Value;
            if (item.Id == EndItemId)
            {
                record.FoundChest = true;
            }
            else
            {
                record.OrdinaryValue += item.Value;
                record.OrdinaryCount++;
            }
        }

        Claim(game, skins, record);
        record.Purchases.AddRange(shopper.Spend(record.SkinsUnlocked));
        record.BalanceAfter = game.Main.Assets.Wallet.Balance;
    }

    private static void Claim(HeadlessGame game, SkinWatch skins, RunRecord record)
    {
        if (!game.StepUntil(() => game.Main.ClaimButton.SceneObject.ActiveInHierarchy, ResultsWait))
        {
            throw new InvalidOperationException("The results never offered the claim button.");
        }

        // The results have banked the treasures by now and not yet paid: where the game re-tests the skins.
        record.SkinsUnlocked.AddRange(skins.Check());
        game.Harness.Step();
        Wallet wallet = game.Main.Assets.Wallet;
        long before = wallet.Balance;
        if (!game.Tap(game.Main.ClaimButton) || !game.StepUntil(() => game.Game.CurrentState == Game.State.None, StartWait))
        {
            throw new InvalidOperationException("The claim button did not go back to the menu.");
        }

        record.Credited = wallet.Balance - before;

        // The menu fades in; its buttons take presses once it is up.
        if (!game.StepUntil(() => game.Main.PlayButton.SceneObject.ActiveInHierarchy, StartWait))
        {
            throw new InvalidOperationException("The menu did not come back after the claim.");
        }
    }
}
