using Tidefinder.State;

namespace Tidefinder.Sim;

/// <summary>What one run of the campaign did, from the press of play to the last purchase after it.</summary>
public sealed class RunRecord
{
    public required int Number { get; init; }

    /// <summary>The depth level the run dug at.</summary>
    public int DepthLevel { get; init; }

    public Game.Death Cause { get; set; }

    /// <summary>True when the run ended by digging up the final chest.</summary>
    public bool FoundChest { get; set; }

    /// <summary>How far the run got, as a share of the world's length, 0 to 100.</summary>
    public float DistancePercent { get; set; }

    public float Seconds { get; set; }

    /// <summary>What the bag held at the game over, in the order it was dug up.</summary>
    public List<string> Items { get; } = [];

    /// <summary>The bag's worth added up from the treasures' values, as the results should pay it.</summary>
    public long BagValue { get; set; }

    /// <summary>What the claim actually paid into the wallet.</summary>
    public long Credited { get; set; }

    /// <summary>The wallet after the claim and the purchases that followed it.</summary>
    public long BalanceAfter { get; set; }

    public List<Purchase> Purchases { get; } = [];

    /// <summary>What cost the detector each of its lost lives, by entity type.</summary>
    public List<string> Hits { get; } = [];

    /// <summary>Skins that became unlocked by this run's banking or purchases.</summary>
    public List<string> SkinsUnlocked { get; } = [];

    /// <summary>Worth and count of the bag's treasures other than the final chest, for the depth averages.</summary>
    public long OrdinaryValue { get; set; }

    public int OrdinaryCount { get; set; }

    /// <summary>
    /// True when the run reached the world's end and stood there with nothing to end it (the final chest
    /// out of the coil's reach), so the bot abandoned it from the pause screen.
    /// </summary>
    public bool StuckAtEnd { get; set; }

    /// <summary>Set when the run could not be played out: an exception, or a screen that never came.</summary>
    public string? Failure { get; set; }

    public string CauseText => Failure is not null
        ? "failed"
        : StuckAtEnd
            ? "stuck at the end"
            : FoundChest
            ? "final chest"
            : Cause switch
            {
                Game.Death.BagFull => "bag full",
                Game.Death.BatteryEmpty => "battery",
                Game.Death.DetectorBroken => "broken",
                _ => Cause.ToString(),
            };
}
