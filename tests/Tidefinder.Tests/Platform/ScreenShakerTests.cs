/*
 * Runs the camera shaker frame by frame in a small scene and reads the offset it gives each
 * camera. A call to Shake starts or restarts one shake shared by all cameras, and each scene step
 * then moves it on until the offset is back at zero. The tests pin its strength, fading, length,
 * allocation and disposal. Seeded random sources make the shake directions repeat from run to run.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Platform;

namespace Tidefinder.Tests.Platform;

public sealed class ScreenShakerTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void AShakeMovesEveryCameraAlikeAndFadesToExactlyStill()
    {
        var harness = new SceneHarness(Frame, new SeededRandom(7));
        Camera left = CameraAt(harness.Scene, new Vector3(-1f, 2f, -50f));
        Camera right = CameraAt(harness.Scene, new Vector3(3f, 0f, -50f));
        using var shaker = new CameraScreenShaker(harness.Scene);
        harness.Step();
        Assert.Equal(Vector2.Zero, left.ShakeOffset);

        shaker.Shake();
        var seen = new List<Vector2>();
        while (shaker.IsShaking)
        {
            harness.Step();
            Assert.Equal(left.ShakeOffset, right.ShakeOffset);
            seen.Add(left.ShakeOffset);
            // A cap of 100 frames, about 1.7 seconds, turns a shake that never stops into a
            // failure instead of a hang.
            Assert.True(seen.Count < 100, "the shake never ended");
        }

        Assert.Equal(CameraScreenShaker.Amplitude, seen[0].Length(), 1e-5f);
        // The last entry is left out of the loop because it is checked on its own below, as
        // exactly zero.
        for (int i = 1; i < seen.Count - 1; i++)
        {
            Assert.True(seen[i].Length() < seen[i - 1].Length(), $"frame {i} shook harder than the one before");
        }

        // Normalizing removes the fading, so this compares directions only: the shake must jitter,
        // not slide back along one line.
        Assert.NotEqual(Vector2.Normalize(seen[0]), Vector2.Normalize(seen[1]));
        Assert.Equal(Vector2.Zero, seen[^1]);
        // Whole frames rarely add up to the exact duration, so the end may come up to two frames
        // late but not early.
        Assert.InRange(seen.Count * Frame, CameraScreenShaker.Duration, CameraScreenShaker.Duration + (2f * Frame));
        // The shake lives in the offset alone. If it were added to the position, rounding or an
        // interrupted shake could leave a camera displaced.
        Assert.Equal(new Vector3(-1f, 2f, -50f), left.Transform.LocalPosition);
        Assert.Equal(new Vector3(3f, 0f, -50f), right.Transform.LocalPosition);
    }

    [Fact]
    public void ASecondHitRestartsTheShakeWithoutStackingIt()
    {
        var harness = new SceneHarness(Frame, new SeededRandom(3));
        Camera camera = CameraAt(harness.Scene, Vector3.Zero);
        using var shaker = new CameraScreenShaker(harness.Scene);
        shaker.Shake();
        harness.Step(9);
        float fading = camera.ShakeOffset.Length();
        // The first shake must have faded to under half by now, or the return to full strength
        // below would prove little.
        Assert.InRange(fading, 0.001f, CameraScreenShaker.Amplitude / 2f);

        // Two calls in the same frame must still give one amplitude, not two.
        shaker.Shake();
        shaker.Shake();
        harness.Step();
        Assert.Equal(CameraScreenShaker.Amplitude, camera.ShakeOffset.Length(), 1e-5f);

        // Still running a full duration after the second hit, then still.
        harness.StepSeconds(CameraScreenShaker.Duration - (2f * Frame));
        // One step plus the duration less two frames have passed since the second hit, so one
        // frame is still to run. The three steps that follow go past the end and the rounding
        // allowance.
        Assert.True(shaker.IsShaking);
        harness.Step(3);
        Assert.False(shaker.IsShaking);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
    }

    [Fact]
    public void ShakingAllocatesNothingAndADisposedShakerLeavesTheCamerasStill()
    {
        var harness = new SceneHarness(Frame, new SeededRandom(1));
        Camera camera = CameraAt(harness.Scene, Vector3.Zero);
        var shaker = new CameraScreenShaker(harness.Scene);
        shaker.Shake();
        // Runs one shake beforehand so that first-use costs, such as compiling methods, fall
        // outside the measured stretch.
        harness.Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        shaker.Shake();
        harness.Step(5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // A nonzero offset proves the measured steps really shook the camera, since an idle shaker
        // would also allocate nothing.
        Assert.NotEqual(Vector2.Zero, camera.ShakeOffset);

        shaker.Dispose();
        // Disposing must clear the offset at once, in mid-shake and without waiting for another
        // step.
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
        harness.Step();
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
        Assert.Throws<ObjectDisposedException>(shaker.Shake);
    }

    private static Camera CameraAt(Scene scene, Vector3 position)
    {
        SceneObject obj = scene.CreateObject("camera");
        obj.Transform.LocalPosition = position;
        return obj.AddComponent<Camera>();
    }
}
