using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.Platform;
using Tidefinder.Scenes;
using Tidefinder.State;
using Tidefinder.UI;
using Tidefinder.Tests.Content;
using Tidefinder.World;

namespace Tidefinder.Tests.Scenes;

/// <summary>
/// The real game scene built from the real content, stepped headless at the physics rate, with a
/// player's hand: taps on the screens' buttons as the window feeds them, and a drag that steers the coil onto a
/// chosen entity.
/// </summary>
internal sealed class GameRig
{
    public const int ViewWidth = 1080;
    public const int ViewHeight = 1920;

    private const float DegreesToRadians = MathF.PI / 180f;

    public GameRig(SceneMedia media, PreferenceStore? store = null, string? dataFolder = null, ScreenShaker? shaker = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        Harness = new SceneHarness(Time.FixedDeltaTime, new SeededRandom(7));
        Scene.Screen.SetSize(ViewWidth, ViewHeight);
        var builder = new MainSceneBuilder(dataFolder ?? ContentFolders.Data, media.Sprites, media.Sounds, Store, new OfflineRemoteConfig(), new NoHapticService(), Ads, Analytics);
        Main = builder.Build(Scene, shaker);
        Harness.Step();
    }

    public PreferenceStore Store { get; }

    /// <summary>Never ready unless a test says so, so the results offer no ad.</summary>
    public ScriptedAdService Ads { get; } = new();

    public RecordingAnalyticsService Analytics { get; } = new();

    public SceneHarness Harness { get; }

    public Scene Scene => Harness.Scene;

    public MainScene Main { get; }

    public Game Game => Main.Assets.Game;

    /// <summary>
    /// A finger down and up on the middle of <paramref name="button"/> where the last frame drew it; false,
    /// with no input given, when the button is not showing.
    /// </summary>
    public bool Tap(TintButton button)
    {
        if (!button.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        Vector2 at = button.SceneObject.GetComponent<RectTransform>()!.ViewRect.Center;
        Scene.Input.SetPointer(at, true);
        Harness.Step();
        Scene.Input.SetPointer(at, false);
        Harness.Step();
        return true;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, for at most <paramref name="seconds"/> of game time.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        int frames = (int)(seconds / Time.FixedDeltaTime);
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            Harness.Step();
        }

        return done();
    }

    /// <summary>Presses play on the menu and waits out the menu's fade into the run.</summary>
    public void PressPlay()
    {
        Assert.True(Tap(Main.PlayButton), "the menu's play button is not showing");
        Assert.True(StepUntil(() => Game.CurrentState == Game.State.Playing, 1f), "play did not start a run");
    }

    /// <summary>Waits for the results' claim button to come up, then presses it.</summary>
    public void PressClaim()
    {
        Assert.True(StepUntil(() => Main.ClaimButton.SceneObject.ActiveInHierarchy, 10f), "the results never offered the claim button");
        Harness.Step();
        Assert.True(Tap(Main.ClaimButton));
    }

    /// <summary>
    /// Drags from the view's middle so the coil swings over <paramref name="target"/>, frame by frame,
    /// until <paramref name="done"/> holds or the time runs out; the finger is lifted at the end.
    /// </summary>
    public bool SteerOnto(Func<Vector3> target, Func<bool> done, float seconds)
    {
        // Steering takes the pointer's travel since it went down, so the press sits at the middle (p = 0).
        Scene.Input.SetPointer(new Vector2(ViewWidth / 2f, ViewHeight / 2f), true);
        Harness.Step();
        int frames = (int)(seconds / Time.FixedDeltaTime);
        bool reached = false;
        for (int i = 0; i < frames && !reached; i++)
        {
            Scene.Input.SetPointer(new Vector2(PointerFor(target()), ViewHeight / 2f), true);
            Harness.Step();
            reached = done();
        }

        Scene.Input.SetPointer(Scene.Input.PointerPosition, false);
        Harness.Step();
        return reached;
    }

    /// <summary>The showing entities of type <typeparamref name="T"/> in the tiles, lowest on the beach first.</summary>
    public List<T> Showing<T>(Func<T, bool>? where = null)
        where T : EntityController
    {
        var found = new List<T>();
        foreach (TileDisplay display in Main.Tiles.Displays)
        {
            foreach (EntityController entity in display.EntityList!.Entities)
            {
                if (entity is T typed && entity.Activated && entity.SceneObject.ActiveInHierarchy && (where is null || where(typed)))
                {
                    found.Add(typed);
                }
            }
        }

        found.Sort((a, b) => a.Transform.Position.Y.CompareTo(b.Transform.Position.Y));
        return found;
    }

    /// <summary>World position of the coil's centre.</summary>
    public Vector2 CoilCentre => Vector2.Transform(Main.Coil.Offset, Main.Detector.Transform.WorldMatrix);

    /// <summary>The pointer x that, dragged from the middle, swings the coil over a point at <paramref name="world"/>'s x.</summary>
    public float PointerFor(Vector3 world)
    {
        float radius = Main.Coil.Offset.Y;
        float angle = MathF.Asin(Math.Clamp(world.X / radius, -1f, 1f)) / DegreesToRadians;
        float steer = Math.Clamp(angle / Main.DetectorPhysics.MaxRotation / Main.DetectorPhysics.MoveScale, -1f, 1f);
        return (steer + 1f) / 2f * ViewWidth;
    }
}
