/*
 * Drives content built from the data folder through load and unload, over an in-memory store and
 * an offline remote config. The first test seeds the store before building, so each value checked
 * later can be traced to the store, the remote config or the data. The second looks sounds up by
 * name and pins the error text for one that is absent.
 */
using Tidefinder.Content;
using Tidefinder.State;

namespace Tidefinder.Tests.Content;

/// <summary>The built assets come up unloaded, then read the player's saved progress and the remote tuning when loaded.</summary>
public sealed class GameContentTests
{
    [Fact]
    public void LoadingReadsSavedLevelsAndCountsAndListensForTheRemoteTuning()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("upgrades.battery", 3);
        store.SetInt("upgrades.depth", 2);
        store.SetInt("treasures.gold_coin", 7);
        var remote = new OfflineRemoteConfig();
        GameContent content = ContentFolders.Loader(ContentFolders.Data, new ContentFolders.StandIns(), store, remote).Load(ContentFolders.EntityTemplate, new Wallet(nameof(Wallet), store));
        // The store already holds 3 here, so a 0 shows that building reads no progress and that
        // only the later Load does.
        Assert.Equal(0, content.Battery.NumUpgrades);

        content.Load();
        remote.Set(Settings.KeyShowRewardedAdChance, 0.5f);
        remote.Complete();

        Assert.Equal((3, 45f), (content.Battery.NumUpgrades, content.Battery.CurrentValue));
        Assert.Equal(2, content.Depth.NumUpgrades);
        Assert.Equal(7, content.Treasures.Items.Single(item => item.Id == "gold_coin").QuantityCollected);
        // Only the first chance was set remotely; the second keeps the value it has without a
        // remote one.
        Assert.Equal((0.5f, 0.25f), (content.Settings.ShowRewardedAdChance, content.Settings.RewardedAdTripleChance));
        Assert.Equal(1.5f, content.Position.MoveSpeed);

        content.Unload();
        // After Unload a completed fetch must no longer reach the settings, so 0.9 is ignored and
        // 0.5 stays.
        remote.Set(Settings.KeyShowRewardedAdChance, 0.9f);
        remote.Complete();
        Assert.Equal(0.5f, content.Settings.ShowRewardedAdChance);
    }

    [Fact]
    public void AskingForASoundTheDataLacksNamesTheFile()
    {
        GameContent content = ContentFolders.Load(ContentFolders.Data);

        Assert.True(content.Sound("background_waves").Loop);
        ContentException fault = Assert.Throws<ContentException>(() => content.Sound("fanfare"));
        Assert.Equal("content/data/sounds.json: effects: no effect named 'fanfare', which the scene needs", fault.Message);
    }
}
