namespace Tidefinder.Sim;

/// <summary>
/// Where to swing the coil next: a search over the coming seconds, in short steps and over a grid of coil
/// positions, for the path that keeps clear of every hazard's band and stays close to where the bot wants
/// to be. Standing in a band is costly, inside the thing itself far more so, and the sooner the worse; so
/// when no path is clean the bot takes the one that meets harm last and least. Built once; planning
/// allocates nothing.
/// </summary>
internal sealed class LanePlanner
{
    public const float StepSeconds = 0.1f;
    public const int Steps = 30;
    public const float GridStep = 0.2f;

    // The coil follows the finger quickly but not at once: this far per step is always within its reach.
    private const float MaxMovePerStep = 1.2f;

    private const float CoreCost = 1000f;
    private const float ClearanceCost = 60f;
    private const float WantCost = 1f;
    private const float MoveCost = 0.1f;

    private readonly float[] xs;
    private readonly float[] next;
    private readonly float[] now;
    private readonly int reachCells;

    public LanePlanner(float reach)
    {
        int half = (int)MathF.Floor(reach / GridStep);
        xs = new float[(2 * half) + 1];
        for (int i = 0; i < xs.Length; i++)
        {
            xs[i] = (i - half) * GridStep;
        }

        next = new float[xs.Length];
        now = new float[xs.Length];
        reachCells = (int)MathF.Floor(MaxMovePerStep / GridStep);
    }

    /// <summary>The coil position to head for in the coming step, starting from <paramref name="from"/>.</summary>
    public float Plan(float from, float wanted, List<Hazard> hazards)
    {
        ArgumentNullException.ThrowIfNull(hazards);
        for (int j = 0; j < xs.Length; j++)
        {
            next[j] = CellCost(j, Steps, wanted, hazards);
        }

        for (int k = Steps - 1; k >= 1; k--)
        {
            for (int j = 0; j < xs.Length; j++)
            {
                now[j] = CellCost(j, k, wanted, hazards) + BestFollow(j);
            }

            Array.Copy(now, next, xs.Length);
        }

        // The first step may start anywhere the coil can get to from where it stands.
        float best = from;
        float bestCost = float.MaxValue;
        for (int j = 0; j < xs.Length; j++)
        {
            float move = MathF.Abs(xs[j] - from);
            if (move <= MaxMovePerStep + (GridStep / 2f))
            {
                float cost = next[j] + (MoveCost * move);
                if (cost < bestCost)
                {
                    best = xs[j];
                    bestCost = cost;
                }
            }
        }

        return best;
    }

    private float BestFollow(int j)
    {
        float best = float.MaxValue;
        int low = Math.Max(0, j - reachCells);
        int high = Math.Min(xs.Length - 1, j + reachCells);
        for (int i = low; i <= high; i++)
        {
            float cost = next[i] + (MoveCost * MathF.Abs(xs[i] - xs[j]));
            if (cost < best)
            {
                best = cost;
            }
        }

        return best;
    }

    private float CellCost(int j, int step, float wanted, List<Hazard> hazards)
    {
        float time = step * StepSeconds;
        float x = xs[j];
        float cost = WantCost * MathF.Abs(x - wanted);
        foreach (Hazard hazard in hazards)
        {
            if (hazard.BlocksAt(x, time, tight: true))
            {
                return cost + (CoreCost * (Steps + 1 - step));
            }

            if (hazard.BlocksAt(x, time, tight: false))
            {
                cost += ClearanceCost;
            }
        }

        return cost;
    }
}
