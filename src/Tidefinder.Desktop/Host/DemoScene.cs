using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// A stand-in scene until the game's own is built from content: a strip of beach with a few shapes that
/// keep moving, some driven by a frame task and one by <c>Update</c>, so a glance (or a screenshot
/// compared with a later one) shows that frames are being stepped and drawn.
/// </summary>
internal static class DemoScene
{
    private const float ViewHalfWidth = GameViewport.WorldWidth / 2f;

    // Taller than any allowed view (10 / (9 / 19.5) ≈ 21.7 units), so no view shape shows its edge.
    private const float GroundHeight = 24f;

    public static Scene Build()
    {
        var scene = new Scene();

        Quad(scene, "sand", new Vector2(0f, GroundHeight / 2f), new Vector2(GameViewport.WorldWidth, GroundHeight), Color.FromBytes(236, 214, 160), 0);
        Quad(scene, "surf", new Vector2(0f, 0.6f), new Vector2(GameViewport.WorldWidth, 1.2f), Color.FromBytes(70, 150, 190), 1);

        AddDrifter(scene, "shell", new Vector2(-2.5f, 6f), Color.FromBytes(232, 110, 80), phase: 0f);
        AddDrifter(scene, "starfish", new Vector2(0f, 9f), Color.FromBytes(245, 190, 60), phase: 2.1f);
        AddDrifter(scene, "bottle", new Vector2(2.5f, 12f), Color.FromBytes(90, 180, 120), phase: 4.2f);

        SceneObject sweeper = Quad(scene, "sweeper", new Vector2(0f, 3f), new Vector2(0.5f, 3.2f), Color.FromBytes(60, 60, 70), 3).SceneObject;
        sweeper.AddComponent<Sweep>();
        return scene;
    }

    private static QuadRenderer Quad(Scene scene, string name, Vector2 position, Vector2 size, Color color, int sortOrder)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        QuadRenderer quad = obj.AddComponent<QuadRenderer>();
        quad.Size = size;
        quad.Color = color;
        quad.SortOrder = sortOrder;
        return quad;
    }

    private static void AddDrifter(Scene scene, string name, Vector2 home, Color color, float phase)
    {
        Drift drift = Quad(scene, name, home, new Vector2(1.2f, 1.2f), color, 2).SceneObject.AddComponent<Drift>();
        drift.Home = home;
        drift.Phase = phase;
    }

    /// <summary>Circles around its home and turns, stepped by a frame task.</summary>
    private sealed class Drift : Component
    {
        private const float Radius = 1.5f;
        private const float RadiansPerSecond = 1.6f;
        private const float DegreesPerSecond = 70f;

        public Vector2 Home { get; set; }

        public float Phase { get; set; }

        protected override void Start() => StartTask(Circle());

        private IEnumerator<Wait> Circle()
        {
            while (true)
            {
                float angle = Phase + (Time.TimeSinceStart * RadiansPerSecond);
                Transform.LocalPosition = new Vector3(Home + (Radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle))), 0f);
                Transform.LocalRotation = Time.TimeSinceStart * DegreesPerSecond;
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>Swings side to side across the lower view like a detector, moved in <c>Update</c>.</summary>
    private sealed class Sweep : Component
    {
        private const float Reach = ViewHalfWidth - 1f;
        private const float RadiansPerSecond = 2.2f;
        private const float TiltDegrees = 25f;

        protected override void Update()
        {
            float swing = MathF.Sin(Time.TimeSinceStart * RadiansPerSecond);
            Transform.LocalPosition = Transform.LocalPosition with { X = swing * Reach };
            Transform.LocalRotation = -swing * TiltDegrees;
        }
    }
}
