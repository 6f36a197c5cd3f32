/*
 * Generates random runs of int writes, bool writes and restarts, and plays each run against a real
 * store in a fresh folder and against a dictionary holding the last write per key. After each step
 * the two must agree on all the keys, written or not. A restart leaves the dictionary untouched,
 * so agreement afterwards shows that the values came back from disk.
 */
using CsCheck;
using Tidefinder.Desktop.Services;

namespace Tidefinder.Desktop.Tests.Store;

/// <summary>Random runs of writes, reads and restarts against a plain dictionary of what was last written.</summary>
public sealed class ModelTests
{
    private static readonly string[] Keys =
        ["wallet.balance", "game.runs", "skins.new.2", "treasures.Amber Ring", "tutorial.completed"];

    /// <summary>
    /// Weights of 4, 3 and 1 make about one step in eight a restart. Both kinds of write draw on
    /// the same keys, so a key can change type within a run.
    /// </summary>
    private static readonly Gen<Step> StepGen = Gen.Frequency(
        (4, from key in Gen.OneOfConst(Keys) from value in Gen.Int select (Step)new SetInt(key, value)),
        (3, from key in Gen.OneOfConst(Keys) from value in Gen.Bool select (Step)new SetBool(key, value)),
        (1, Gen.Const((Step)new Reopen())));

    [Fact]
    public void ReadsMatchTheLastWriteOfEachKeyAcrossRestarts()
    {
        StepGen.Array[1, 24].Sample(steps =>
        {
            using var folder = new StoreFolder();
            var model = new Dictionary<string, Step>();
            var store = folder.Open();
            try
            {
                foreach (var step in steps)
                {
                    switch (step)
                    {
                        case SetInt set:
                            store.SetInt(set.Key, set.Value);
                            model[set.Key] = set;
                            break;
                        case SetBool set:
                            store.SetBool(set.Key, set.Value);
                            model[set.Key] = set;
                            break;
                        default:
                            // The old store is closed before the folder is opened again, and the
                            // variable is reassigned so that the finally block disposes the store
                            // in use.
                            store.Dispose();
                            store = folder.Open();
                            break;
                    }

                    AssertMatches(model, store);
                }
            }
            finally
            {
                store.Dispose();
            }

            Assert.Empty(folder.Log.Entries);
        }, iter: 60);
    }

    private static void AssertMatches(Dictionary<string, Step> model, SqlitePreferenceStore store)
    {
        foreach (var key in Keys)
        {
            model.TryGetValue(key, out var last);
            Assert.Equal(last is not null, store.HasKey(key));
            // A key last written as a bool must give the int default: after SetBool("game.runs",
            // true), GetInt("game.runs", -3) is -3.
            Assert.Equal(last is SetInt asInt ? asInt.Value : -3, store.GetInt(key, -3));
            // Reading with both defaults tells a stored value from a fallback: a stored false
            // gives false twice, a missing or int key gives true and then false.
            Assert.Equal(last is SetBool asBool ? asBool.Value : true, store.GetBool(key, true));
            Assert.Equal(last is SetBool asFalse && asFalse.Value, store.GetBool(key, false));
        }
    }

    private abstract record Step;

    private sealed record SetInt(string Key, int Value) : Step;

    private sealed record SetBool(string Key, bool Value) : Step;

    private sealed record Reopen : Step;
}
