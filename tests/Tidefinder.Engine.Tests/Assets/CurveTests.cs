using System.Text.Json;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Assets;

public sealed class CurveTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>Named curves, so the table below reads as cases rather than key arrays.</summary>
    private static readonly Dictionary<string, Curve<float>> Curves = new()
    {
        // Flat tangents: a smooth ease from 0 to 1, the values of 3s^2 - 2s^3.
        ["ease"] = Smooth([new(0f, 0f), new(1f, 1f)]),

        // Tangents equal to the chord's slope reproduce the straight line exactly.
        ["line"] = Smooth([new(0f, 0f, 1f, 1f), new(1f, 1f, 1f, 1f)]),

        // A span of 2 with unequal tangents: at the middle 0.5*10 + 0.125*2*4 + 0.5*20 - 0.125*2*(-2) = 16.5,
        // which only comes out if the tangents are scaled by the span and the in/out sides are not swapped.
        ["wide"] = Smooth([new(2f, 10f, 99f, 4f), new(4f, 20f, -2f, 99f)]),

        // Three keys: the search must find the right segment; the middle key's own tangents shape both sides.
        ["hill"] = Smooth([new(0f, 0f), new(1f, 10f), new(3f, 4f)]),

        ["one"] = Smooth([new(0.5f, 7f, 3f, -3f)]),

        // An infinite out-tangent holds the left value up to the next key.
        ["step"] = Smooth([new(0f, 2f, 0f, float.PositiveInfinity), new(1f, 5f)]),

        // Two keys at one time: the curve jumps there and takes the later key's value from then on.
        ["jump"] = Smooth([new(0f, 0f, 0f, 1f), new(1f, 1f, 1f, 0f), new(1f, 8f), new(2f, 8f)]),
    };

    [Theory]
    [InlineData("ease", 0.5f, 0.5f)]
    [InlineData("ease", 0.25f, 0.15625f)]
    [InlineData("ease", 0.75f, 0.84375f)]
    [InlineData("line", 0.3f, 0.3f)]
    [InlineData("wide", 3f, 16.5f)]
    [InlineData("wide", 2f, 10f)]
    [InlineData("hill", 1f, 10f)]
    [InlineData("hill", 0.5f, 5f)]
    [InlineData("hill", 2f, 7f)]
    [InlineData("step", 0.99f, 2f)]
    [InlineData("step", 1f, 5f)]
    [InlineData("jump", 0.5f, 0.5f)]
    [InlineData("jump", 1f, 8f)]
    [InlineData("jump", 1.5f, 8f)]
    public void BetweenKeysTheCurveFollowsTheHermiteSpline(string curve, float time, float expected) =>
        Assert.Equal(expected, Curves[curve].Evaluate(time), Tolerance);

    [Theory]
    [InlineData("ease", -3f, 0f)]
    [InlineData("ease", 1.0001f, 1f)]
    [InlineData("ease", 1e9f, 1f)]
    [InlineData("wide", 0f, 10f)]
    [InlineData("wide", 4.5f, 20f)]
    [InlineData("hill", -0.01f, 0f)]
    [InlineData("hill", 3.2f, 4f)]
    [InlineData("one", -100f, 7f)]
    [InlineData("one", 0.5f, 7f)]
    [InlineData("one", 100f, 7f)]
    [InlineData("hill", float.NegativeInfinity, 0f)]
    [InlineData("hill", float.PositiveInfinity, 4f)]
    [InlineData("hill", float.NaN, 0f)]
    public void OutsideItsKeysTheCurveHoldsTheEndValuesWhateverTheirTangents(string curve, float time, float expected) =>
        Assert.Equal(expected, Curves[curve].Evaluate(time));

    [Fact]
    public void FlatTangentsLeaveAndReachEachKeyWithZeroSlopeAndNeverOvershoot()
    {
        Curve<float> ease = Curves["ease"];
        const float H = 1e-3f;

        Assert.Equal(0f, (ease.Evaluate(H) - ease.Evaluate(0f)) / H, 0.01f);
        Assert.Equal(0f, (ease.Evaluate(1f) - ease.Evaluate(1f - H)) / H, 0.01f);
        float previous = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float value = ease.Evaluate(i / 100f);
            Assert.InRange(value, previous, 1f);
            previous = value;
        }
    }

    [Fact]
    public void ACurveWithoutKeysIsZeroEverywhere()
    {
        var empty = new Curve<float>([], CurveShape.Smooth);

        Assert.Equal((0f, 0f, 0f), (empty.Evaluate(-1f), empty.Evaluate(0f), empty.Evaluate(5f)));
    }

    public static TheoryData<CurveKey<float>[]> BrokenKeys => new()
    {
        { [new(1f, 0f), new(0f, 1f)] },
        { [new(float.NaN, 0f)] },
        { [new(0f, float.PositiveInfinity)] },
        { [new(0f, 0f, float.NaN, 0f)] },
        { [new(0f, 0f), new(1f, 0f, 0f, float.NaN)] },
    };

    [Theory]
    [MemberData(nameof(BrokenKeys))]
    public void KeysOutOfOrderOrNotNumbersAreRefusedWithTheKeyNamed(CurveKey<float>[] keys)
    {
        var error = Assert.Throws<ArgumentException>(() => new Curve<float>(keys, CurveShape.Smooth));

        Assert.Contains("Curve key", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ACurveReadFromTheProjectDataEvaluatesLikeOneBuiltInCode()
    {
        const string Json = """{ "keys": [ { "time": 2, "value": 10, "inTangent": 0, "outTangent": 4 }, { "time": 4, "value": 20, "inTangent": -2, "outTangent": 0 } ], "shape": 1 }""";

        Curve<float>? curve = JsonSerializer.Deserialize<Curve<float>>(Json, new JsonSerializerOptions(JsonSerializerDefaults.Web));

        Assert.NotNull(curve);
        Assert.Equal(16.5f, curve.Evaluate(3f), Tolerance);
    }

    [Fact]
    public void EvaluatingAllocatesNothing()
    {
        Curve<float> hill = Curves["hill"];
        var fade = new Curve<Color>([new(0f, Color.White), new(0.5f, new Color(1f, 0f, 0f, 1f)), new(1f, new Color(0f, 0f, 1f, 0f))]);
        float sink = hill.Evaluate(0.1f) + fade.Evaluate(0.1f).A;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            sink += hill.Evaluate((i % 400) / 100f) + fade.Evaluate((i % 100) / 100f).R;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(float.IsFinite(sink));
    }

    [Fact]
    public void OnlyACurveOfNumbersCanBeSmooth() =>
        Assert.Throws<ArgumentException>(() => new Curve<Color>([new(0f, Color.White)], CurveShape.Smooth));

    private static Curve<float> Smooth(CurveKey<float>[] keys) => new(keys, CurveShape.Smooth);
}
