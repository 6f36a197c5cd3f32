/*
 * Fills an in-memory preference store under four owners' keys, then loads SharedAssets over it and
 * checks that each saved value reaches the object that owns it.
 */
using Tidefinder.Desktop.Host;
using Tidefinder.State;

namespace Tidefinder.Desktop.Tests.Window;

public sealed class SharedAssetsTests
{
    [Fact]
    public void LoadingReadsEverySavedValueAndStartsFromTheProjectsTuning()
    {
        var store = new MemoryPreferenceStore();
        store.SetBool(Preferences.KeySoundDisabled, true);
        store.SetInt(Wallet.BalanceKey, 12_345);
        store.SetBool(Tutorial.SaveKey, true);
        store.SetInt(Game.SaveKey, 7);
        var assets = new SharedAssets(store, new OfflineRemoteConfig());

        assets.Load();

        Assert.True(assets.Preferences.SoundDisabled);
        Assert.Equal(12_345, assets.Wallet.Balance);
        Assert.True(assets.Tutorial.Completed);
        // Nothing was stored for these two chances, so they show the tuning in force without a
        // saved value.
        Assert.Equal((0.35f, 0.25f), (assets.Settings.ShowRewardedAdChance, assets.Settings.RewardedAdTripleChance));
        Assert.Equal(7, assets.Game.NumberOfRuns);
    }
}
