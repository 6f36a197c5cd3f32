/*
 * Checks that a scene which has been running for a while allocates no managed memory on the
 * stepping thread. The test builds objects that move, blink, draw and run tasks, steps them until
 * they are warm, then measures 300 more frames while feeding input. Busy and Blinker supply the
 * load, and the closing counts show that it really ran, so a zero cannot come from an idle scene.
 */
using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests;

public sealed class AllocationTests
{
    private const int Objects = 60;

    [Fact]
    public void AWarmFrameAllocatesNothing()
    {
        var harness = new SceneHarness();
        Scene scene = harness.Scene;
        for (int i = 0; i < Objects; i++)
        {
            SceneObject obj = scene.CreateObject("busy");
            obj.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            obj.AddComponent<Busy>();
            obj.AddComponent<QuadRenderer>().SortOrder = Objects - i;
            SceneObject child = scene.CreateObject("blinking", obj);
            child.AddComponent<QuadRenderer>();
            child.AddComponent<Blinker>();
        }

        int seams = 0;
        scene.BeforeUpdate += () => seams++;
        scene.AfterTasks += () => seams++;
        // Starting tasks, compiling methods and growing buffers may allocate, so that has to
        // happen before the count is taken.
        harness.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 300; frame++)
        {
            // The pointer is down for three frames in every seven and the key alternates, so
            // presses and releases keep recurring while measuring.
            scene.Input.SetPointer(new Vector2(frame, frame), frame % 7 < 3);
            scene.Input.SetKey(Engine.Input.Key.Space, frame % 2 == 0);
            harness.Step();
        }

        // Read before the asserts, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(scene.RenderList.Count >= Objects, "the frames drew the quads");
        Assert.Equal(Objects * 2, scene.RunningTaskCount);
        // Two handlers ran once in each of the 120 + 300 frames, which makes 840.
        Assert.Equal(2 * 420, seams);
    }

    /// <summary>Moves every frame and keeps two tasks going through every kind of time wait.</summary>
    private sealed class Busy : Component
    {
        protected override void Start()
        {
            StartTask(Pulse());
            StartTask(Sway());
        }

        protected override void Update()
        {
            Transform.LocalRotation += 90f * Time.DeltaTime;
            if (Scene.Input.PointerPressed)
            {
                Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
            }
        }

        private IEnumerator<Wait> Pulse()
        {
            while (true)
            {
                yield return Wait.Seconds(0.05f);
                GetComponent<QuadRenderer>()!.Color = Color.Lerp(Color.White, Color.Black, Time.TimeSinceStart % 1f);
                yield return Wait.EndOfFrame;
            }
        }

        private IEnumerator<Wait> Sway()
        {
            while (true)
            {
                Transform.LocalPosition += new Vector3(0f, 0.01f, 0f);
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>Switches a child of its own off and on every few frames and keeps it beside itself.</summary>
    private sealed class Blinker : Component
    {
        private SceneObject? light;

        protected override void Awake() => light = Scene.CreateObject("light", SceneObject);

        protected override void Update()
        {
            // Off when the frame count divides by three, on for the other two frames. Only the
            // child is switched, so the blinker's own object stays active.
            light!.SetActive(Time.FrameCount % 3 != 0);
            light.Transform.Position = Transform.Position + Vector3.UnitX;
        }
    }
}
