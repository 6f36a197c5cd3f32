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
        BeachBallController ball = obj.AddComponent(new BeachBallController(EntityType.BeachBall, Area(obj), xOffset, rotateSpeed));
        ball.Deactivate();
        return ball;
    }

    public BlueCrabController BlueCrab(float spawnRange, float moveRange, float frameTime, Sprite still, Sprite[] images)
    {
        SceneObject obj = Scene.CreateObject("blue crab");
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        Area(obj);
        BlueCrabController crab = obj.AddComponent(new BlueCrabController(
            EntityType.CrabBlue, renderer, still, images, spawnRange, moveRange, frameTime, Sound("scurry")));
        crab.Deactivate();
        return crab;
    }

    /// <summary>A cannon whose side lanes run from 2.5 to 4 either side of the centre line and whose middle lane is 1.5 wide.</summary>
    public CanonController Canon()
    {
        SceneObject obj = Scene.CreateObject("cannon");
        SceneObject flash = Scene.CreateObject("muzzle flash", obj);
        SceneObject ball = Scene.CreateObject("cannon ball", obj);
        Area(obj);
        CanonController canon = obj.AddComponent(new CanonController(
            EntityType.Canon, flash, ball, Sound("fire"), 2.5f, 4f, 0.75f));
        canon.Deactivate();
        return canon;
    }

    public SandCastleController SandCastle(float startOffset, Material material)
    {
        SceneObject obj = Scene.CreateObject("sand castle");
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Material = material;
        Area(obj);
        SandCastleController castle = obj.AddComponent(new SandCastleController(EntityType.SandCastle, renderer, startOffset, Sound("popup")));
        castle.Deactivate();
        return castle;
    }

    public WatermelonController Watermelon(float xOffset, float yOffset, float startRotate, float endRotate)
    {
        SceneObject obj = Scene.CreateObject("watermelon");
        SceneObject ball = Scene.CreateObject("melon", obj);
        SceneObject sand = Scene.CreateObject("splash", obj);
        WatermelonController melon = obj.AddComponent(new WatermelonController(
            EntityType.Watermelon, Area(obj), ball, sand, xOffset, yOffset, startRotate, endRotate, Sound("land")));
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
