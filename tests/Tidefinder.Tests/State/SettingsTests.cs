/*
 * Checks how Settings combines its two ad chances from project defaults and remote answers. The
 * remote side is an OfflineRemoteConfig, where Set and Remove only prepare an answer and Complete
 * delivers it, so each test decides when Settings reacts. The tests go through LoadedSettings,
 * which builds and loads an instance that then listens for completions until Unload. Values are
 * read between those steps to show which one changed them.
 */
using Tidefinder.Platform;
using Tidefinder.State;

namespace Tidefinder.Tests.State;

public sealed class SettingsTests
{
    private const float DefaultShow = 0.35f;
    private const float DefaultTriple = 0.25f;

    /// <summary>
    /// A null input means the key is absent from the remote answer. Zero and one are accepted as
    /// real answers, while NaN and infinity give way to the defaults.
    /// </summary>
    public static TheoryData<float?, float?, float, float> RemoteAnswers => new()
    {
        { null, null, DefaultShow, DefaultTriple },
        { 0.8f, null, 0.8f, DefaultTriple },
        { null, 0.1f, DefaultShow, 0.1f },
        { 0f, 1f, 0f, 1f },
        { float.NaN, float.PositiveInfinity, DefaultShow, DefaultTriple },
    };

    [Theory]
    [MemberData(nameof(RemoteAnswers))]
    public void EachValueComesFromTheAnswerWhereItHasOneAndFromItsDefaultElsewhere(
        float? show, float? triple, float expectedShow, float expectedTriple)
    {
        var remote = new OfflineRemoteConfig();
        if (show is float s)
        {
            remote.Set(Settings.KeyShowRewardedAdChance, s);
        }

        if (triple is float t)
        {
            remote.Set(Settings.KeyRewardedAdTripleChance, t);
        }

        var settings = LoadedSettings(remote);
        // The answer is already prepared here, yet the defaults must still show, because Settings
        // takes remote values only on completion.
        Assert.Equal((DefaultShow, DefaultTriple), (settings.ShowRewardedAdChance, settings.RewardedAdTripleChance));

        remote.Complete();

        Assert.Equal((expectedShow, expectedTriple), (settings.ShowRewardedAdChance, settings.RewardedAdTripleChance));
    }

    [Fact]
    public void EveryCompletionReadsTheValuesAfreshWhateverItsArgumentsSay()
    {
        var remote = new OfflineRemoteConfig([new(Settings.KeyShowRewardedAdChance, 0.9f), new(Settings.KeyRewardedAdTripleChance, 0.6f)]);
        var settings = LoadedSettings(remote);
        remote.Complete();

        // Removing the key must bring back 0.35 instead of leaving the earlier 0.9, which proves
        // the values are not merged with the previous completion.
        remote.Remove(Settings.KeyShowRewardedAdChance);
        remote.Set(Settings.KeyRewardedAdTripleChance, 0.05f);
        remote.Complete(wasUpdatedFromServer: false, settingsChanged: false, serverResponse: -1);

        Assert.Equal((DefaultShow, 0.05f), (settings.ShowRewardedAdChance, settings.RewardedAdTripleChance));
    }

    [Fact]
    public void UnloadingStopsListeningAndLoadingAgainStartsFromTheDefaults()
    {
        var remote = new OfflineRemoteConfig([new(Settings.KeyShowRewardedAdChance, 0.9f)]);
        var settings = LoadedSettings(remote);
        remote.Complete();

        settings.Unload();
        remote.Set(Settings.KeyShowRewardedAdChance, 0.7f);
        remote.Complete();
        // The remote now holds 0.7 and has completed, so staying at 0.9 shows that the unloaded
        // instance no longer listens. Unload itself does not reset the value.
        Assert.Equal(0.9f, settings.ShowRewardedAdChance);

        settings.Load();
        Assert.Equal(DefaultShow, settings.ShowRewardedAdChance);
        remote.Complete();
        Assert.Equal(0.7f, settings.ShowRewardedAdChance);
    }

    [Fact]
    public void SetDefaultsPutsBackTheProjectValuesOverRemoteOrWrittenOnes()
    {
        var remote = new OfflineRemoteConfig([new(Settings.KeyShowRewardedAdChance, 0.9f)]);
        var settings = LoadedSettings(remote);
        remote.Complete();
        // One value now comes from the remote and the other from a direct write, so a single
        // SetDefaults call has to undo both kinds.
        settings.RewardedAdTripleChance = 0.5f;

        settings.SetDefaults();

        Assert.Equal((DefaultShow, DefaultTriple), (settings.ShowRewardedAdChance, settings.RewardedAdTripleChance));
    }

    private static Settings LoadedSettings(RemoteConfig remote)
    {
        var settings = new Settings("Settings", remote, DefaultShow, DefaultTriple);
        settings.Load();
        return settings;
    }
}
