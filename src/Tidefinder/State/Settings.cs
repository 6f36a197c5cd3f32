using Tidefinder.Engine;
using Tidefinder.Platform;

namespace Tidefinder.State;

/// <summary>
/// The two chances of the reward-ad offers. The project's defaults are in force until the remote
/// configuration answers, and for every key it does not have; each answer is read afresh.
/// </summary>
public sealed class Settings : SharedAsset
{
    public const string KeyShowRewardedAdChance = "ShowRewardedAdChance";
    public const string KeyRewardedAdTripleChance = "RewardedAdTripleChance";

    private readonly RemoteConfig remoteConfig;
    private readonly float defaultShowRewardedAdChance;
    private readonly float defaultRewardedAdTripleChance;

    public Settings(string name, RemoteConfig remoteConfig, float defaultShowRewardedAdChance, float defaultRewardedAdTripleChance)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(remoteConfig);
        this.remoteConfig = remoteConfig;
        this.defaultShowRewardedAdChance = defaultShowRewardedAdChance;
        this.defaultRewardedAdTripleChance = defaultRewardedAdTripleChance;
        SetDefaults();
    }

    /// <summary>Chance in [0, 1] that the results screen offers a reward ad at all.</summary>
    public float ShowRewardedAdChance { get; set; }

    /// <summary>Chance in [0, 1] that the offer made is the tripling one.</summary>
    public float RewardedAdTripleChance { get; set; }

    public void SetDefaults()
    {
        ShowRewardedAdChance = defaultShowRewardedAdChance;
        RewardedAdTripleChance = defaultRewardedAdTripleChance;
    }

    /// <summary>The remote configuration's completion; its arguments say nothing the values need.</summary>
    public void SettingsInitialized(bool wasUpdatedFromServer, bool settingsChanged, int serverResponse)
    {
        ShowRewardedAdChance = RemoteOrDefault(KeyShowRewardedAdChance, defaultShowRewardedAdChance);
        RewardedAdTripleChance = RemoteOrDefault(KeyRewardedAdTripleChance, defaultRewardedAdTripleChance);
    }

    protected override void OnLoaded()
    {
        SetDefaults();
        remoteConfig.OnCompleted += SettingsInitialized;
    }

    protected override void OnUnloaded() => remoteConfig.OnCompleted -= SettingsInitialized;

    private float RemoteOrDefault(string key, float fallback) =>
        remoteConfig.HasKey(key) ? remoteConfig.GetFloat(key, fallback) : fallback;
}
