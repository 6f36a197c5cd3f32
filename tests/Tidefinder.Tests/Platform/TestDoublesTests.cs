/*
 * Pins the behaviour of the in-memory preference store and the offline remote config, which other
 * tests use in place of real services. The store is checked for how it treats missing keys and
 * reads of the wrong kind, the config for unusable numbers and for when it reports completion.
 */
namespace Tidefinder.Tests.Platform;

/// <summary>The in-memory services headless runs use must keep the rules the real ones keep.</summary>
public sealed class TestDoublesTests
{
    [Fact]
    public void MemoryStoreKeepsOneValueOfOneKindPerKeyAndDefaultsTheRest()
    {
        var store = new MemoryPreferenceStore();

        store.SetInt("a", 5);
        store.SetBool("b", true);

        // Key "b" holds a bool, so reading it as an int gives the default 0, not 1.
        Assert.Equal((5, 9, 0), (store.GetInt("a"), store.GetInt("missing", 9), store.GetInt("b")));
        Assert.Equal((true, false, true), (store.GetBool("b"), store.GetBool("a"), store.GetBool("a", true)));
        Assert.Equal((true, false), (store.HasKey("a"), store.HasKey("missing")));

        store.SetBool("a", false);
        // Writing a bool replaces the int 5 outright, so the int read falls back to -1 while the
        // stored false wins over the default true.
        Assert.Equal((-1, false), (store.GetInt("a", -1), store.GetBool("a", true)));
    }

    [Fact]
    public void OfflineConfigTreatsANonNumberAsNoValueAndCompletesOnlyWhenAsked()
    {
        var config = new OfflineRemoteConfig([new("chance", 0.5f), new("broken", float.NaN)]);
        var heard = new List<(bool, bool, int)>();
        config.OnCompleted += (updated, changed, response) => heard.Add((updated, changed, response));

        Assert.Equal((true, 0.5f), (config.HasKey("chance"), config.GetFloat("chance", 1f)));
        Assert.Equal((false, 1f), (config.HasKey("broken"), config.GetFloat("broken", 1f)));
        config.Set("chance", float.PositiveInfinity);
        // Infinity doesn't just fail to be stored: it also removes the 0.5 that was there.
        Assert.False(config.HasKey("chance"));
        Assert.Empty(heard);

        config.Complete(false, true, 304);

        // The three arguments reach the listener unchanged, in order and once.
        Assert.Equal([(false, true, 304)], heard);
    }
}
