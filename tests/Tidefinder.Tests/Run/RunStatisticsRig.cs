/*
 * Lets tests read the analytics events a run sends as plain, comparable texts. The constructor
 * hands RunRig a factory, which RunRig calls once its own state objects exist; Build then makes
 * the wallet, the skins and the statistics over that same state, and the controller receives the
 * statistics. Tests drive Run and read what was sent through Last and Describe.
 */
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Platform;
using Tidefinder.Progression;
using Tidefinder.Run;
using Tidefinder.State;

namespace Tidefinder.Tests.Run;

/// <summary>
/// A run controller as <see cref="RunRig"/> wires it, reporting through the real statistics into a
/// recording service, with a wallet and six titled skins over the rig's store.
/// </summary>
internal sealed class RunStatisticsRig
{
    public const string WornTitle = "Gilded";

    public RunStatisticsRig(RunData? data = null)
    {
        Wallet? wallet = null;
        Skins? skins = null;
        RunStatistics? statistics = null;
        // RunRig calls the factory inside its own constructor, before Run is assigned, so Build
        // gets the rig as an argument and its results come out through locals. They are set by the
        // time the constructor returns, which the null-forgiving assignments below rely on. The
        // rig's trace gets no stats entries, as its TraceStatistics is not handed to the
        // controller.
        Run = new RunRig(data, statistics: run => statistics = Build(run, Analytics, out wallet, out skins));
        Wallet = wallet!;
        Skins = skins!;
        Statistics = statistics!;
    }

    /// <summary>The real statistics over the run's state, with a wallet and six titled skins over the rig's store.</summary>
    private static RunStatistics Build(RunRig run, RecordingAnalyticsService analytics, out Wallet wallet, out Skins skins)
    {
        PreferenceStore store = run.Store;
        wallet = new Wallet(nameof(Wallet), store);
        wallet.Load();

        // The same two soda objects go to the treasure list and to the Hydrator skin.
        var soda1 = new Treasure("soda_a", store, "Soda A", 2, null, null);
        var soda2 = new Treasure("soda_b", store, "Soda B", 2, null, null);
        var chest = new Treasure(Treasures.EndItemName, store, "Final chest", 1000, null, null);
        var treasures = new Treasures(
            "treasures",
            new SeededRandom(1),
            new Curve<float>([new(0f, 1f)], CurveShape.Smooth),
            chest,
            [soda1, soda2],
            [],
            [new TreasureDistribution("depth0", 0f, [1f])]);
        skins = new Skins(
            "skins",
            store,
            new Classic("skin_classic", store) { Title = "Classic" },
            new Elektro("skin_elektro", store, wallet, 1000) { Title = "Elektro" },
            new Explorer("skin_explorer", store, run.Depth) { Title = "Explorer" },
            new Hydrator("skin_hydrator", store, 10, soda1, soda2) { Title = "Hydrator" },
            new Midas("skin_midas", store) { Title = WornTitle },
            new Plunderer("skin_plunderer", store, treasures) { Title = "Plunderer" });
        skins.Load();
        // Set after the load, so the worn skin does not depend on what the store held.
        skins.Active = skins.Midas;

        return new RunStatistics(
            analytics,
            run.Game,
            run.Position,
            run.Collection,
            run.Lives,
            run.Armor,
            run.BagSize,
            run.Battery,
            run.DetectionRate,
            run.Depth,
            skins,
            wallet);
    }

    public RunRig Run { get; }

    public Wallet Wallet { get; }

    public Skins Skins { get; }

    public RecordingAnalyticsService Analytics { get; } = new();

    public RunStatistics Statistics { get; }

    /// <summary>
    /// Needs at least one event; on an empty list the index fails.
    /// </summary>
    public AnalyticsService.Event Last => Analytics.Events[^1];

    /// <summary>The event's parameters as "key=value" texts in order, each value tagged with its type.</summary>
    public static List<string> Describe(AnalyticsService.Event report)
    {
        var lines = new List<string>();
        foreach (KeyValuePair<string, object> pair in report.Parameters)
        {
            lines.Add(pair.Key + "=" + Typed(pair.Value));
        }

        return lines;
    }

    /// <summary>
    /// The tag keeps an int 1 apart from a float 1, and the invariant culture keeps the texts the
    /// same on every machine. A type without a case shows as its name, such as other:Double.
    /// </summary>
    private static string Typed(object value) => value switch
    {
        int number => "int:" + number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        float number => "float:" + number.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        string text => "text:" + text,
        _ => "other:" + value.GetType().Name,
    };
}
