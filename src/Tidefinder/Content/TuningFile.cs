using Tidefinder.Platform;
using Tidefinder.State;

namespace Tidefinder.Content;

/// <summary>
/// tuning.json: the run's speed and the defaults of the two remotely tunable chances.
/// <code>
/// { "position": { "moveSpeed": 1.5 },
///   "settings": { "defaultShowRewardedAdChance": 0.35, "defaultRewardedAdTripleChance": 0.25 } }
/// </code>
/// </summary>
internal static class TuningFile
{
    public const string FileName = "tuning.json";

    // Slower than this and a run would take longer than any battery; the bound only catches typos.
    private const float MinMoveSpeed = 0.01f;

    public static (Position Position, Settings Settings) Read(DataNode root, RemoteConfig remoteConfig)
    {
        root.ExpectFields("position", "settings");

        DataNode position = root.Field("position");
        position.ExpectFields("moveSpeed");
        float moveSpeed = position.Field("moveSpeed").Float(MinMoveSpeed);

        DataNode settings = root.Field("settings");
        settings.ExpectFields("defaultShowRewardedAdChance", "defaultRewardedAdTripleChance");
        float show = settings.Field("defaultShowRewardedAdChance").Float(0f, 1f);
        float triple = settings.Field("defaultRewardedAdTripleChance").Float(0f, 1f);

        return (new Position(nameof(Position), moveSpeed), new Settings(nameof(Settings), remoteConfig, show, triple));
    }
}
