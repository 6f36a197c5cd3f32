using Tidefinder.Content;

namespace Tidefinder.Sim;

/// <summary>A finished campaign: its settings, the world it was played on and every run.</summary>
public sealed class CampaignResult
{
    public CampaignResult(SimOptions options, float worldLength, float moveSpeed, IReadOnlyList<string> startingSkins, IReadOnlyList<double> expectedCommonValues)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(startingSkins);
        ArgumentNullException.ThrowIfNull(expectedCommonValues);
        Options = options;
        WorldLength = worldLength;
        MoveSpeed = moveSpeed;
        StartingSkins = startingSkins;
        ExpectedCommonValues = expectedCommonValues;
    }

    public SimOptions Options { get; }

    public float WorldLength { get; }

    public float MoveSpeed { get; }

    public IReadOnlyList<string> StartingSkins { get; }

    /// <summary>What a common find is worth on average at each depth level, from the distributions alone; one entry per level.</summary>
    public IReadOnlyList<double> ExpectedCommonValues { get; }

    public int DepthLevels => ExpectedCommonValues.Count;

    public List<RunRecord> Runs { get; } = [];

    public long FinalBalance { get; set; }

    public static CampaignResult For(SimOptions options, GameContent content, IReadOnlyList<string> startingSkins)
    {
        ArgumentNullException.ThrowIfNull(content);
        var expected = new List<double>();
        for (int level = 0; level < content.Treasures.Distributions.Count; level++)
        {
            expected.Add(ExpectedCommonValue(content, level));
        }

        return new CampaignResult(options, content.Position.MaxValue, content.Position.MoveSpeed, startingSkins, expected);
    }

    /// <summary>A common draw's mean value at a depth level; what the chances leave over goes to the first common item.</summary>
    private static double ExpectedCommonValue(GameContent content, int level)
    {
        IReadOnlyList<float> chances = content.Treasures.Distributions[level].CommonProbabilities;
        var commons = content.Treasures.CommonItems;
        double total = 0;
        double left = 1;
        for (int i = 0; i < chances.Count && i < commons.Count; i++)
        {
            double chance = Math.Min(Math.Max(chances[i], 0), left);
            total += chance * commons[i].Value;
            left -= chance;
        }

        return total + (left * commons[0].Value);
    }
}
