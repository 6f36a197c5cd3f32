namespace Tidefinder.Tests.Run;

/// <summary>The project data a run reads: ladders as the progression tests write them, and the world's zones.</summary>
internal sealed record RunData
{
    public string Armor { get; init; } = "3 4";

    public int ArmorLevel { get; init; }

    public string BagSize { get; init; } = "5 6";

    public int BagSizeLevel { get; init; }

    /// <summary>Seconds of battery.</summary>
    public string Battery { get; init; } = "10 20";

    public int BatteryLevel { get; init; }

    public int[] ZoneTiles { get; init; } = [4, 6];

    public int PickupSounds { get; init; } = 3;
}
