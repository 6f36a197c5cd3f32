using System.Numerics;

namespace Tidefinder.Engine.Tests.Rendering;

internal static class VectorAssert
{
    /// <summary>Within <paramref name="tolerance"/> of each other by distance; a failure shows both vectors.</summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
