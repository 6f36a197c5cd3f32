using System.Numerics;
using Tidefinder.Platform;
using Tidefinder.World;

namespace Tidefinder.Tests.Scenes;

/// <summary>
/// The headless game at the physics rate with what the tests ask of it: statistics kept to be read back,
/// the screens' presses that must work, and a drag that steers the coil onto a chosen entity.
/// </summary>
internal sealed class GameRig : HeadlessGame
{
    private const float DegreesToRadians = MathF.PI / 180f;

    public GameRig(HeadlessMedia media, PreferenceStore? store = null, string? dataFolder = null, ScreenShaker? shaker = null)
        : this(media, new RecordingAnalyticsService(), store, dataFolder, shaker)
    {
    }

    private GameRig(HeadlessMedia media, RecordingAnalyticsService analytics, PreferenceStore? store, string? dataFolder, ScreenShaker? shaker)
        : base(media, new HeadlessGameOptions { Store = store, DataFolder = dataFolder, Shaker = shaker, Analytics = analytics })
    {
        Analytics = analytics;
    }

    public RecordingAnalyticsService Analytics { get; }

    /// <summary>Presses play on the menu and waits out the menu's fade into the run.</summary>
    public void PressPlay()
    {
        Assert.True(Tap(Main.PlayButton), "the menu's play button is not showing");
        Assert.True(StepUntil(() => IsPlaying, 1f), "play did not start a run");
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
        Scene.Input.SetPointer(ViewMiddle, true);
        Harness.Step();
        int frames = (int)(seconds / FrameSeconds);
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

    /// <summary>The pointer x that, dragged from the middle, swings the coil over a point at <paramref name="world"/>'s x.</summary>
    public float PointerFor(Vector3 world)
    {
        float radius = Main.Coil.Offset.Y;
        float angle = MathF.Asin(Math.Clamp(world.X / radius, -1f, 1f)) / DegreesToRadians;
        float steer = Math.Clamp(angle / Main.DetectorPhysics.MaxRotation / Main.DetectorPhysics.MoveScale, -1f, 1f);
        return (steer + 1f) / 2f * ViewWidth;
    }
}
