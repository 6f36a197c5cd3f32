using System.Globalization;

namespace Tidefinder.Progression;

/// <summary>
/// The limits a track's ladder must keep for the track to work as the shop and the run expect. The
/// content loader checks every track with it and decides what to do about the problems; the tracks
/// themselves never check, so a bad ladder is caught where it is read, with its name in the message.
/// </summary>
public static class UpgradeLadderRules
{
    /// <summary>The wallet refuses smaller debits, so a cheaper level could never be bought.</summary>
    public const int MinCost = 1;

    /// <summary>Armour below one hit would end every run at its first bump.</summary>
    public const float MinArmorHits = 1f;

    /// <summary>Every rule the ladder breaks, one readable line each; empty when the ladder is sound.</summary>
    public static IReadOnlyList<string> Check(UpgradeableProperty track)
    {
        ArgumentNullException.ThrowIfNull(track);
        var problems = new List<string>();
        IReadOnlyList<Upgrade> ladder = track.Ladder;

        if (ladder.Count == 0)
        {
            problems.Add(Line(track, $"the ladder is empty; it needs at least a starting level"));
            return problems;
        }

        int maxLevels = MaxLevels(track);
        if (ladder.Count > maxLevels)
        {
            problems.Add(Line(track, $"{ladder.Count} levels, but its effect text covers only {maxLevels}"));
        }

        for (int level = 0; level < ladder.Count; level++)
        {
            Upgrade rung = ladder[level];
            if (!float.IsFinite(rung.Value))
            {
                problems.Add(Line(track, $"level {level} has the value {rung.Value}, which is not a finite number"));
            }
            else if (track is Armor && rung.Value < MinArmorHits)
            {
                problems.Add(Line(track, $"level {level} survives {rung.Value} hits; every level must survive at least {MinArmorHits}"));
            }

            // The first rung is the starting level and is never charged, so its cost may be anything.
            if (level > 0 && rung.Cost < MinCost)
            {
                problems.Add(Line(track, $"level {level} costs {rung.Cost}; every level after the first must cost at least {MinCost}"));
            }
        }

        return problems;
    }

    private static int MaxLevels(UpgradeableProperty track) => track switch
    {
        Depth => Depth.AverageValues.Count,
        DetectionRate => DetectionRate.Rates.Count,
        _ => int.MaxValue,
    };

    // Problems go to the log, so numbers print the same whatever the player's culture.
    private static string Line(UpgradeableProperty track, FormattableString detail) =>
        track.Name + ": " + detail.ToString(CultureInfo.InvariantCulture);
}
