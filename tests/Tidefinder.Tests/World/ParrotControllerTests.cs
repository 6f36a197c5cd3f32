/*
 * Checks the random draws a parrot makes when shown and the circling they set off, using a
 * scripted random source that supplies known values and records the ranges asked for.
 */
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Tests.Catalogue;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

public sealed class ParrotControllerTests
{
    /// <summary>Draws: the way round, then the starting angle 200, then the speed 30 within [20, 40].</summary>
    [Theory]
    [InlineData(0.5f, -1)]
    [InlineData(0f, -1)]
    [InlineData(0.51f, 1)]
    [InlineData(1f, 1)]
    public void EachShowingPicksTheWayRoundTheStartingAngleAndTheSpeedAndTheBirdCircles(float u, int direction)
    {
        // Floats and whole numbers are scripted in separate lists, so their true order shows only
        // in Requests. A first draw of exactly 0.5 still gives direction -1.
        var random = new ScriptedRandom(floats: [u, 30f], ints: [200]);
        var harness = new SceneHarness(0.05f, random);
        SceneObject obj = harness.Scene.CreateObject("parrot");
        SpriteRenderer bird = harness.Scene.CreateObject("bird", obj).AddComponent<SpriteRenderer>();
        ParrotController parrot = obj.AddComponent(new ParrotController(EntityType.Parrot, bird, minRotateSpeed: 20f, maxRotateSpeed: 40f));
        parrot.Deactivate();

        parrot.Activate(new EntitySpawn(EntityType.Parrot, default));
        // Read before any frame runs, while the angle is still the drawn one.
        float start = parrot.Transform.LocalRotation;
        harness.Step(4);

        Assert.Equal(["f[0,1]", "i[0,360)", "f[20,40]"], random.Requests);
        Assert.Equal((direction, direction * 30f, direction * -90f), (parrot.Direction, parrot.RotateSpeed, parrot.Parrot.Transform.LocalRotation));
        Assert.Equal(200f, start);
        // Four frames of 0.05 s at 30 degrees a second turn it by 6, to 206 or 194 depending on
        // the direction.
        Assert.Equal(200f + (direction * 6f), parrot.Transform.LocalRotation, 3);
    }
}
