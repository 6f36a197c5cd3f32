using System.Numerics;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.State;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

/// <summary>
/// A headless beach for the triggered obstacles: a scene stepped at a fixed frame time, a small probe
/// tagged as the detector to carry onto an obstacle's trigger area, and sounds that count their plays.
/// Obstacles are built as the template has them, then hidden by a first rebuild, so each test decides
/// when they are shown.
/// </summary>
internal sealed class ObstacleRig
{
    /// <summary>Where the probe waits, well away from every obstacle.</summary>
    public static readonly Vector2 Away = new(50f, -50f);

    private readonly Dictionary<SoundEffect, int> plays = [];

    public ObstacleRig(IRandom random, float frameSeconds)
    {
        Harness = new SceneHarness(frameSeconds, random);
        SceneObject probe = Scene.CreateObject("detector head");
        probe.Tag = Detector.Tag;
        probe.Transform.LocalPosition = new Vector3(Away, 0f);
        probe.AddComponent<Rigidbody2D>();
        probe.AddComponent<BoxCollider2D>().Size = new Vector2(0.1f);
        Probe = probe;
        Harness.Step();
    }

    public SceneHarness Harness { get; }

    public Scene Scene => Harness.Scene;

    public SceneObject Probe { get; }

    public int Plays(SoundEffect? sound) => sound is not null && plays.TryGetValue(sound, out int count) ? count : 0;

    /// <summary>Shows <paramref name="obstacle"/> at <paramref name="at"/>; it must take the spawn.</summary>
    public void Show(EntityController obstacle, Vector2 at)
    {
        Assert.True(obstacle.Activate(new EntitySpawn(obstacle.Entity, new Vector3(at, 0f))));
    }

    /// <summary>
    /// Carries the probe onto the middle of <paramref name="area"/> and steps one frame: the reaction
    /// starts, and takes its first step, in that frame. Fails unless the obstacle was set off.
    /// </summary>
    public void Trigger(TriggerableController obstacle, Collider2D area)
    {
        Probe.Transform.LocalPosition = new Vector3(area.Bounds.Center, 0f);
        Harness.Step();
        Assert.Equal(TriggerState.Triggered, obstacle.State);
        Probe.Transform.LocalPosition = new Vector3(Away, 0f);
    }

    public BeachBallController BeachBall(float xOffset, float rotateSpeed)
    {
        SceneObject obj = Scene.CreateObject("beach ball");
        BeachBallController ball = obj.AddComponent<BeachBallController>();
        ball.Entity = EntityType.BeachBall;
        ball.XOffset = xOffset;
        ball.RotateSpeed = rotateSpeed;
        ball.TriggerCollider = Area(obj);
        ball.Deactivate();
        return ball;
    }

    public BlueCrabController BlueCrab(float spawnRange, float moveRange, float frameTime, Sprite still, Sprite[] images)
    {
        SceneObject obj = Scene.CreateObject("blue crab");
        BlueCrabController crab = obj.AddComponent<BlueCrabController>();
        crab.Entity = EntityType.CrabBlue;
        crab.SpriteRenderer = obj.AddComponent<SpriteRenderer>();
        crab.SpawnRange = spawnRange;
        crab.MoveRange = moveRange;
        crab.FrameTime = frameTime;
        crab.StillFrame = still;
        crab.Images = images;
        crab.ScurrySound = Sound("scurry");
        Area(obj);
        crab.Deactivate();
        return crab;
    }

    public CanonController Canon()
    {
        SceneObject obj = Scene.CreateObject("cannon");
        CanonController canon = obj.AddComponent<CanonController>();
        canon.Entity = EntityType.Canon;
        canon.Firing = Scene.CreateObject("muzzle flash", obj);
        canon.CanonBall = Scene.CreateObject("cannon ball", obj);
        canon.FireSound = Sound("fire");
        Area(obj);
        canon.Deactivate();
        return canon;
    }

    public SandCastleController SandCastle(float startOffset, Material material)
    {
        SceneObject obj = Scene.CreateObject("sand castle");
        SandCastleController castle = obj.AddComponent<SandCastleController>();
        castle.Entity = EntityType.SandCastle;
        castle.SpriteRenderer = obj.AddComponent<SpriteRenderer>();
        castle.SpriteRenderer.Material = material;
        castle.StartOffset = startOffset;
        castle.PopupSound = Sound("popup");
        Area(obj);
        castle.Deactivate();
        return castle;
    }

    public WatermelonController Watermelon(float xOffset, float yOffset, float startRotate, float endRotate)
    {
        SceneObject obj = Scene.CreateObject("watermelon");
        WatermelonController melon = obj.AddComponent<WatermelonController>();
        melon.Entity = EntityType.Watermelon;
        melon.Ball = Scene.CreateObject("melon", obj);
        melon.Sand = Scene.CreateObject("splash", obj);
        melon.XOffset = xOffset;
        melon.YOffset = yOffset;
        melon.StartRotate = startRotate;
        melon.EndRotate = endRotate;
        melon.LandSound = Sound("land");
        melon.TriggerCollider = Area(obj);
        melon.Deactivate();
        return melon;
    }

    private static BoxCollider2D Area(SceneObject obj)
    {
        BoxCollider2D area = obj.AddComponent<BoxCollider2D>();
        area.Size = Vector2.One;
        area.IsTrigger = true;
        return area;
    }

    private SoundEffect Sound(string name)
    {
        var sound = new SoundEffect(name, new AudioClip(name, new short[8], 8000));
        plays[sound] = 0;
        sound.OnPlay += () => plays[sound]++;
        return sound;
    }
}
