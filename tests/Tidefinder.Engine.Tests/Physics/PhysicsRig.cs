using System.Numerics;
using Tidefinder.Engine.Physics;

namespace Tidefinder.Engine.Tests.Physics;

/// <summary>A headless scene stepped one physics step per frame unless told otherwise, with one shared contact log.</summary>
internal sealed class PhysicsRig
{
    public PhysicsRig(float frameSeconds = Time.FixedDeltaTime) => Harness = new SceneHarness(frameSeconds);

    public SceneHarness Harness { get; }

    public Scene Scene => Harness.Scene;

    public PhysicsWorld World => PhysicsWorld.For(Scene);

    public List<string> Log { get; } = [];

    /// <summary>A box area with a contact log; <paramref name="moving"/> gives it a rigidbody.</summary>
    public BoxCollider2D Box(string name, Vector2 position, Vector2 size, bool trigger = false, bool moving = false)
    {
        SceneObject obj = Create(name, position, moving);
        BoxCollider2D box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public PolygonCollider2D Polygon(string name, Vector2 position, bool trigger = false, bool moving = false)
    {
        SceneObject obj = Create(name, position, moving);
        PolygonCollider2D polygon = obj.AddComponent<PolygonCollider2D>();
        polygon.IsTrigger = trigger;
        return polygon;
    }

    /// <summary>What the object called <paramref name="name"/> heard, in order (the two sides of a pair may be told in either order).</summary>
    public List<string> Heard(string name) => Log.Where(line => line.Split(' ')[1] == name).ToList();

    /// <summary>Log lines of one kind ("enter", "stay", ...) heard by the object called <paramref name="name"/>.</summary>
    public int Count(string name, string kind) =>
        Log.Count(line => line.Split(' ')[1] == name && line.Split(' ')[2].StartsWith(kind, StringComparison.Ordinal));

    private SceneObject Create(string name, Vector2 position, bool moving)
    {
        SceneObject obj = Scene.CreateObject(name);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        if (moving)
        {
            obj.AddComponent<Rigidbody2D>();
        }

        obj.AddComponent<ContactLog>().Log = Log;
        return obj;
    }
}
