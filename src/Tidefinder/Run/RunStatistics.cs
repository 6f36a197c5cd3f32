using Tidefinder.Platform;
using Tidefinder.Progression;
using Tidefinder.State;

namespace Tidefinder.Run;

/// <summary>
/// Reports each run to the statistics service: one event when it starts and one when it ends. Every
/// value is read from the shared assets at the moment of the call, so the game-over event sees the run
/// already counted while the distance, the bag and the lives still hold the ending run's values.
/// </summary>
/// <remarks>
/// Parameters are added in a fixed order and keep their types (integer, float or text): a reader of
/// the statistics relies on both. A ratio over a zero whole (a world of no length, a flat battery, a
/// bag of no places) reports 0 rather than a NaN or an infinity no reader could use.
/// </remarks>
public sealed class RunStatistics : IRunStatistics
{
    public const string EventName = "Game";

    public const string NumberOfRunsKey = "number_of_runs";
    public const string NumberOfUpgradesKey = "number_of_upgrades";
    public const string DetectorSkinKey = "detector_skin";
    public const string BalanceKey = "balance";
    public const string CauseOfDeathKey = "cause_of_death";
    public const string PercentCompleteKey = "percent_complete";
    public const string PercentBatteryUsedKey = "percent_battery_used";
    public const string PercentBagFullKey = "percent_bag_full";
    public const string DetectorHitsKey = "detector_hits";

    private const int StartParameterCount = 4;
    private const int OverParameterCount = 7;

    private readonly AnalyticsService analytics;
    private readonly Game game;
    private readonly Position position;
    private readonly Collection collection;
    private readonly Lives lives;
    private readonly Armor armor;
    private readonly BagSize bagSize;
    private readonly Battery battery;
    private readonly DetectionRate detectionRate;
    private readonly Depth depth;
    private readonly Skins skins;
    private readonly Wallet wallet;

    public RunStatistics(
        AnalyticsService analytics,
        Game game,
        Position position,
        Collection collection,
        Lives lives,
        Armor armor,
        BagSize bagSize,
        Battery battery,
        DetectionRate detectionRate,
        Depth depth,
        Skins skins,
        Wallet wallet)
    {
        ArgumentNullException.ThrowIfNull(analytics);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(position);
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(lives);
        ArgumentNullException.ThrowIfNull(armor);
        ArgumentNullException.ThrowIfNull(bagSize);
        ArgumentNullException.ThrowIfNull(battery);
        ArgumentNullException.ThrowIfNull(detectionRate);
        ArgumentNullException.ThrowIfNull(depth);
        ArgumentNullException.ThrowIfNull(skins);
        ArgumentNullException.ThrowIfNull(wallet);
        this.analytics = analytics;
        this.game = game;
        this.position = position;
        this.collection = collection;
        this.lives = lives;
        this.armor = armor;
        this.bagSize = bagSize;
        this.battery = battery;
        this.detectionRate = detectionRate;
        this.depth = depth;
        this.skins = skins;
        this.wallet = wallet;
    }

    /// <summary>Sends the game-start event: runs finished before this one, levels owned, the worn skin and the balance.</summary>
    public void GameStarted()
    {
        var parameters = new Dictionary<string, object>(StartParameterCount, StringComparer.Ordinal)
        {
            [NumberOfRunsKey] = game.NumberOfRuns,
            [NumberOfUpgradesKey] = NumberOfUpgrades(),
            [DetectorSkinKey] = skins.Active.Title,
            [BalanceKey] = wallet.Balance,
        };
        analytics.GameStart(parameters);
    }

    /// <summary>Sends the game-over event named <see cref="EventName"/>, describing how far and how well the run went.</summary>
    public void GameOver(Game.Death death)
    {
        var parameters = new Dictionary<string, object>(OverParameterCount, StringComparer.Ordinal)
        {
            [NumberOfRunsKey] = game.NumberOfRuns,
            [NumberOfUpgradesKey] = NumberOfUpgrades(),
            [CauseOfDeathKey] = DeathName(death),
            [PercentCompleteKey] = Percent.Of(position.CompletedFraction),
            [PercentBatteryUsedKey] = Percent.Of(position.BatteryUsed(battery.CurrentValue)),
            [PercentBagFullKey] = Percent.Of(Ratio(collection.Items.Count, bagSize.CurrentValue)),
            [DetectorHitsKey] = armor.CurrentValue - lives.Amount,
        };
        analytics.GameOver(EventName, parameters);
    }

    /// <summary>The cause's name as the statistics spell it; constant texts, so no formatting happens per report.</summary>
    private static string DeathName(Game.Death death) => death switch
    {
        Game.Death.None => nameof(Game.Death.None),
        Game.Death.BagFull => nameof(Game.Death.BagFull),
        Game.Death.BatteryEmpty => nameof(Game.Death.BatteryEmpty),
        Game.Death.DetectorBroken => nameof(Game.Death.DetectorBroken),
        _ => death.ToString(),
    };

    // Divided as 32-bit floats, as the percentages are defined.
    private static float Ratio(float part, float whole) => whole == 0f ? 0f : part / whole;

    private int NumberOfUpgrades() =>
        armor.NumUpgrades + bagSize.NumUpgrades + battery.NumUpgrades + detectionRate.NumUpgrades + depth.NumUpgrades;
}
