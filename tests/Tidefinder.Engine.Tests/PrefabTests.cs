/*
 * Checks how a scene builds objects from a prefab, by instantiating it or by cloning an object it
 * built, and what remains when the builder throws. The crate prefab's builder attaches a recorder
 * that writes wake-up phases to log and notes the local position at Awake, so the tests can tell
 * when an object woke and where it stood. xUnit creates the class anew for each test case, so
 * scene and lists start fresh.
 */
using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests;

public sealed class PrefabTests
{
    private readonly Scene scene = new(new SeededRandom(3));
    private readonly List<string> log = [];
    private readonly List<Vector3> positionsAtAwake = [];
    private readonly Prefab crate;

    public PrefabTests() => crate = new Prefab("crate", obj =>
    {
        Recorder.Add(obj, log, "crate", (self, phase) =>
        {
            if (phase == "Awake")
            {
                positionsAtAwake.Add(self.Transform.LocalPosition);
            }
        });
        obj.AddComponent<QuadRenderer>().SortOrder = 4;
        // The lid is created as a child of the object being built, so each copy gets a lid of its
        // own and only the crate becomes a root.
        scene.CreateObject("lid", obj).Transform.LocalPosition = new Vector3(0f, 1f, 0f);
    });

    [Fact]
    public void InstantiateBuildsAFreshCopyThatWakesOnlyOnceBuilt()
    {
        SceneObject parent = scene.CreateObject("shelf");

        SceneObject first = scene.Instantiate(crate, parent);
        SceneObject second = scene.Instantiate(crate, null);

        Assert.Equal("crate", first.Name);
        Assert.Same(crate, first.Prefab);
        Assert.Same(parent, first.Parent);
        Assert.Contains(second, scene.RootObjects);
        Assert.NotSame(first.GetComponent<QuadRenderer>(), second.GetComponent<QuadRenderer>());
        Assert.Equal("lid", Assert.Single(second.Children).Name);
        // Each copy's Awake and OnEnable stay together, so the first is fully awake before the
        // second wakes.
        Assert.Equal(["crate.Awake", "crate.OnEnable", "crate.Awake", "crate.OnEnable"], log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CloneKeepsTheTemplatesPlacementNameTagAndActiveFlag(bool templateActive)
    {
        SceneObject template = scene.Instantiate(crate, null);
        template.Name = "crate 7";
        template.Tag = "Cargo";
        template.Transform.LocalPosition = new Vector3(3f, -2f, 0.5f);
        template.Transform.LocalRotation = 40f;
        template.Transform.LocalScale = new Vector3(-1f, 2f, 1f);
        template.SetActive(templateActive);
        SceneObject hold = scene.CreateObject("hold");
        // The distant parent tells local from world placement: a copy that kept its world position
        // would have local x -97 instead of 3.
        hold.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        // The template already recorded its own Awake when instantiated; clearing leaves only what
        // the copy adds.
        positionsAtAwake.Clear();

        SceneObject copy = scene.Clone(template, hold);

        Assert.Equal("crate 7", copy.Name);
        Assert.Equal("Cargo", copy.Tag);
        Assert.Equal(templateActive, copy.ActiveSelf);
        Assert.Equal(template.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(40f, copy.Transform.LocalRotation);
        Assert.Equal(template.Transform.LocalScale, copy.Transform.LocalScale);
        Assert.Same(hold, copy.Parent);
        Assert.Same(crate, copy.Prefab);
        Assert.Equal(4, copy.GetComponent<QuadRenderer>()!.SortOrder);

        // A copy wakes with its placement already in place, and an inactive one not at all.
        Assert.Equal(templateActive ? [template.Transform.LocalPosition] : [], positionsAtAwake);
    }

    [Fact]
    public void OnlyObjectsBuiltByAPrefabCanBeCloned()
    {
        SceneObject handMade = scene.CreateObject("hand made");

        Assert.Throws<ArgumentException>(() => scene.Clone(handMade, null));
    }

    [Fact]
    public void ABuilderThatFailsLeavesNothingBehind()
    {
        var broken = new Prefab("broken", obj =>
        {
            // The recorder is attached before the throw, so an empty log shows that the half-built
            // object never woke, and the empty root list that it did not stay in the scene.
            Recorder.Add(obj, log, "part");
            throw new InvalidOperationException("bad data");
        });

        Assert.Throws<InvalidOperationException>(() => scene.Instantiate(broken, null));
        Assert.Empty(scene.RootObjects);
        Assert.Empty(log);
    }
}
