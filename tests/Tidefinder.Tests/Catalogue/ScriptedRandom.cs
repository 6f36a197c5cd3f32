using Tidefinder.Engine;

namespace Tidefinder.Tests.Catalogue;

/// <summary>
/// Hands out the given draws in order and lists each request as "f[min,max]" or "i[min,max)", so a test
/// pins both the values and the order and ranges of the draws. A draw beyond the script fails the test,
/// as does a draw of the wrong kind or one outside its own range.
/// </summary>
internal sealed class ScriptedRandom : IRandom
{
    private readonly Queue<float> floats;
    private readonly Queue<int> ints;

    public ScriptedRandom(IEnumerable<float>? floats = null, IEnumerable<int>? ints = null)
    {
        this.floats = new Queue<float>(floats ?? []);
        this.ints = new Queue<int>(ints ?? []);
    }

    public List<string> Requests { get; } = [];

    public int FloatsLeft => floats.Count;

    public float Range(float min, float max)
    {
        Requests.Add($"f[{min},{max}]");
        Assert.True(floats.Count > 0, "a float was drawn beyond the script");
        float value = floats.Dequeue();
        Assert.InRange(value, min, max);
        return value;
    }

    public int Range(int min, int max)
    {
        Requests.Add($"i[{min},{max})");
        Assert.True(ints.Count > 0, "an integer was drawn beyond the script");
        int value = ints.Dequeue();
        Assert.True(max <= min ? value == min : value >= min && value < max, $"{value} is outside [{min}, {max})");
        return value;
    }
}
