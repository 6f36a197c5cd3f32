/*
 * Checks that an orthographic camera is sized and placed to show a fixed width of world whatever
 * the screen's shape. Each test builds a scene, lets one frame run so the fit can act, then reads
 * the camera's size and position. The first also maps world points through the render list's view
 * matrix, which ties the numbers to actual pixels; the second changes the screen between frames.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

public sealed class FixedOrthoCameraTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The size is half the view's height: 10 units of width times height / width, halved. For 1080
    /// x 1920 that is 5 * 1.7778 = 8.8889.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 8.888889f)]
    [InlineData(1200, 1600, 6.666667f)]
    [InlineData(1920, 1080, 2.8125f)]
    public void TheViewIsTenUnitsWideAndStandsOnZero(int width, int height, float size)
    {
        var harness = new SceneHarness();
        harness.Scene.Screen.SetSize(width, height);
        SceneObject obj = harness.Scene.CreateObject("camera");
        Camera camera = obj.AddComponent<Camera>();
        FixedOrthoCamera fit = obj.AddComponent(new FixedOrthoCamera(camera));

        harness.Step();

        Assert.Equal(size, camera.OrthographicSize, Tolerance);
        // A camera centred one half-height above zero has its lower edge exactly at y = 0.
        AssertNear(new Vector3(0f, size, -50f), fit.Transform.LocalPosition);
        Matrix3x2 toView = harness.Scene.RenderList.WorldToView;
        Assert.Equal(0f, Vector2.Transform(new Vector2(-FixedOrthoCamera.GameWidth / 2f, 0f), toView).X, Tolerance);
        Assert.Equal(width, Vector2.Transform(new Vector2(FixedOrthoCamera.GameWidth / 2f, 0f), toView).X, 1e-2f);
        // World y = 0 maps to the full pixel height because view pixels count downward from the
        // top edge.
        Assert.Equal(height, Vector2.Transform(Vector2.Zero, toView).Y, 1e-2f);
    }

    [Fact]
    public void AResizeIsFollowedByTheNextFrameEvenWithTheCameraAttachedAfterTheFit()
    {
        var harness = new SceneHarness();
        SceneObject obj = harness.Scene.CreateObject("camera");
        var camera = new Camera();
        // The fit gets its camera through the constructor, so it can hold one that no scene object
        // owns yet.
        obj.AddComponent(new FixedOrthoCamera(camera));
        obj.AddComponent(camera);
        harness.Step();
        Assert.Equal(8.888889f, camera.OrthographicSize, Tolerance);

        // Drift away by hand, then turn the phone: the fit puts everything back for the new shape.
        obj.Transform.LocalPosition = new Vector3(4f, 4f, 0f);
        harness.Scene.Screen.SetSize(1920, 1080);
        harness.Step();

        Assert.Equal(2.8125f, camera.OrthographicSize, Tolerance);
        AssertNear(new Vector3(0f, 2.8125f, -50f), obj.Transform.LocalPosition);
        AssertNear(new Vector3(0f, 2.8125f, -50f), harness.Scene.Cameras.Main!.Transform.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
