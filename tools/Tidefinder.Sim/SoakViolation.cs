using System.Globalization;

namespace Tidefinder.Sim;

/// <summary>One broken invariant: the seed and the run it showed in (0 for the soak as a whole), and what was wrong.</summary>
public sealed record SoakViolation(int Seed, int Run, string What)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"seed {Seed}, run {Run}: {What}");
}
