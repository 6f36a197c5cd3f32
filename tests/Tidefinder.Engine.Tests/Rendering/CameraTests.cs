/*
 * Checks how a Camera maps world units to pixels and back, and how a scene picks its main camera.
 * Most tests place a camera in a SceneHarness scene and step it, because the render list receives
 * its WorldToView matrix during a step. The camera's own properties, such as VisibleWorldRect and
 * Aspect, are read without waiting for one. World coordinates run upwards and pixels run
 * downwards, so expected y values flip between the two.
 */
using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// Also applied to the comparisons made in world units, where it is a thousandth of a unit.
    /// </summary>
    private const float PixelTolerance = 1e-3f;

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1200, 1600)]
    public void AViewTenUnitsWideStandingOnZeroMapsOntoTheWholeScreen(int width, int height)
    {
        var harness = new SceneHarness();
        harness.Scene.Screen.SetSize(width, height);
        Camera camera = CameraAt(harness.Scene, "camera");
        // Matches the world height to the screen's shape so the view is ten units wide: 1080 ×
        // 1920 gives about 17.78 units, 1200 × 1600 about 13.33.
        float worldHeight = 10f * height / width;
        camera.OrthographicSize = worldHeight / 2f;
        // The position is the centre of the view, so raising it by half the height puts the bottom
        // edge on y = 0.
        camera.Transform.LocalPosition = new Vector3(0f, worldHeight / 2f, -50f);

        harness.Step();

        // Corners of the world view against corners of the pixel grid (origin top-left, y down).
        Matrix3x2 toView = harness.Scene.RenderList.WorldToView;
        AssertNear(new Vector2(0f, height), Vector2.Transform(new Vector2(-5f, 0f), toView));
        AssertNear(new Vector2(width, height), Vector2.Transform(new Vector2(5f, 0f), toView));
        AssertNear(new Vector2(0f, 0f), Vector2.Transform(new Vector2(-5f, worldHeight), toView));
        AssertNear(new Vector2(width / 2f, height / 2f), Vector2.Transform(new Vector2(0f, worldHeight / 2f), toView));

        Rect visible = camera.VisibleWorldRect;
        AssertNear(new Vector2(-5f, 0f), visible.Min);
        AssertNear(new Vector2(5f, worldHeight), visible.Max);

        // Pixels back to the world land where they came from.
        var pointer = new Vector2(width * 0.25f, height * 0.75f);
        AssertNear(pointer, camera.WorldToScreen(camera.ScreenToWorld(pointer)));
        // A quarter across from -5 is -2.5. Three quarters down the screen is a quarter of the way
        // up the world.
        AssertNear(new Vector2(-2.5f, worldHeight * 0.25f), camera.ScreenToWorld(pointer));
    }

    [Fact]
    public void TheShakeMovesThePictureButNotTheCamerasTransform()
    {
        var harness = new SceneHarness();
        Camera camera = CameraAt(harness.Scene, "camera");
        camera.Transform.LocalPosition = new Vector3(1f, 2f, -50f);
        harness.Step();
        // Taken after a step, so the matrix already includes the camera's position and the later
        // difference comes from the shake alone.
        Vector2 still = Vector2.Transform(Vector2.Zero, harness.Scene.RenderList.WorldToView);

        camera.ShakeOffset = new Vector2(0.5f, 0f);
        harness.Step();

        // A default camera is 10 units tall on 1920 pixels; a view moved right shows the world moved left.
        float pixelsPerUnit = 1920f / 10f;
        // Half a unit at 192 pixels per unit moves the world's origin 96 pixels to the left.
        AssertNear(still - new Vector2(0.5f * pixelsPerUnit, 0f), Vector2.Transform(Vector2.Zero, harness.Scene.RenderList.WorldToView));
        Assert.Equal(new Vector3(1f, 2f, -50f), camera.Transform.LocalPosition);

        // Disabling drops the offset at once, without a step, so a shake cannot linger on a camera
        // that is switched off.
        camera.Enabled = false;
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
    }

    [Fact]
    public void AnAspectSetByHandStretchesTheViewUntilReset()
    {
        var harness = new SceneHarness();
        Camera camera = CameraAt(harness.Scene, "camera");
        camera.OrthographicSize = 4f;

        camera.Aspect = 1f;

        Assert.True(camera.HasAspectOverride);
        // Half a height of 4 gives 8 units each way at aspect 1. The screen is still 1080 × 1920,
        // so x gets 135 pixels per unit and y gets 240.
        AssertNear(new Vector2(8f, 8f), camera.VisibleWorldRect.Size);
        AssertNear(new Vector2(1080f, 0f), camera.WorldToScreen(new Vector2(4f, 4f)));

        camera.ResetAspect();
        // Back on the screen's own aspect, the width is 8 × 1080 / 1920 = 4.5 units.
        AssertNear(new Vector2(8f * 1080f / 1920f, 8f), camera.VisibleWorldRect.Size);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void SizeAndAspectRefuseValuesThatHaveNoView(float bad)
    {
        Camera camera = CameraAt(new Scene(), "camera");

        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = bad);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.Aspect = bad);
        // A refused value must leave the earlier state alone: the size keeps its default and no
        // override is recorded.
        Assert.Equal(Camera.DefaultOrthographicSize, camera.OrthographicSize);
        Assert.False(camera.HasAspectOverride);
    }

    [Fact]
    public void EachSceneHasItsOwnMainCameraAndTheListFollowsIt()
    {
        var harness = new SceneHarness();
        Scene scene = harness.Scene;
        Scene other = new();
        Assert.Null(scene.Cameras.Main);

        Camera first = CameraAt(scene, "first");
        Camera second = CameraAt(scene, "second");
        // Moved aside so the two cameras have different matrices; otherwise the comparisons with
        // WorldToView could not tell which one was used.
        second.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        Camera elsewhere = CameraAt(other, "elsewhere");
        // The first camera added becomes main, and adding a second does not displace it. The other
        // scene makes its own choice.
        Assert.Same(first, scene.Cameras.Main);
        Assert.Same(elsewhere, other.Cameras.Main);

        second.IsMain = true;
        harness.Step();
        Assert.Same(second, scene.Cameras.Main);
        Assert.Equal(second.WorldToView, scene.RenderList.WorldToView);

        // An inactive camera leaves the count and gives up the main role, which falls back to the
        // remaining one.
        second.SceneObject.SetActive(false);
        harness.Step();
        Assert.Same(first, scene.Cameras.Main);
        Assert.Equal(first.WorldToView, scene.RenderList.WorldToView);
        Assert.Equal(1, scene.Cameras.Count);

        // The second camera still exists but is inactive, so it is not picked and Main becomes
        // null without a step.
        scene.Destroy(first.SceneObject);
        Assert.Null(scene.Cameras.Main);
        Assert.Same(elsewhere, other.Cameras.Main);
    }

    private static Camera CameraAt(Scene scene, string name) => scene.CreateObject(name).AddComponent<Camera>();

    private static void AssertNear(Vector2 expected, Vector2 actual) => VectorAssert.Near(expected, actual, PixelTolerance);
}
