using System.Numerics;
using Tidefinder.Animation;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.World;

/// <summary>
/// A blue crab resting somewhere across the beach that scuttles off to one side the first time the
/// detector comes near, its legs going until the crab is hidden.
/// </summary>
public sealed class BlueCrabController : TriggerableController
{
    /// <summary>Seconds the flee lasts.</summary>
    private const float FleeSeconds = 0.6f;

    private readonly KeyframeTween flee;
    private readonly IntervalRoutine scuttle;
    private readonly SpriteRenderer spriteRenderer;
    private readonly float moveRange;
    private readonly float spawnRange;
    private readonly float frameTime;
    private readonly Sprite stillFrame;
    private readonly SoundEffect scurrySound;
    private readonly Sprite[] images;
    private int index;
    private float startX;
    private float endX;

    public BlueCrabController(
        EntityType entity,
        SpriteRenderer spriteRenderer,
        Sprite stillFrame,
        IReadOnlyList<Sprite> images,
        float spawnRange,
        float moveRange,
        float frameTime,
        SoundEffect scurrySound)
        : base(entity)
    {
        ArgumentNullException.ThrowIfNull(spriteRenderer);
        ArgumentNullException.ThrowIfNull(stillFrame);
        ArgumentNullException.ThrowIfNull(images);
        ArgumentNullException.ThrowIfNull(scurrySound);
        this.spriteRenderer = spriteRenderer;
        this.stillFrame = stillFrame;
        this.images = [.. images];
        this.spawnRange = spawnRange;
        this.moveRange = moveRange;
        this.frameTime = frameTime;
        this.scurrySound = scurrySound;
        flee = new KeyframeTween(ApplyFlee, EndFlee);
        flee.Begin(0f).Then(EasingMode.Linear, 1f, FleeSeconds);
        scuttle = new IntervalRoutine(NextImage);
    }

    public SpriteRenderer SpriteRenderer => spriteRenderer;

    /// <summary>How far the crab flees across the beach.</summary>
    public float MoveRange => moveRange;

    /// <summary>Half the width of the band across the beach in which the crab rests.</summary>
    public float SpawnRange => spawnRange;

    /// <summary>Seconds between two pictures of the scuttle.</summary>
    public float FrameTime => frameTime;

    /// <summary>The crab at rest.</summary>
    public Sprite StillFrame => stillFrame;

    public SoundEffect ScurrySound => scurrySound;

    /// <summary>The scuttle cycle.</summary>
    public IReadOnlyList<Sprite> Images => images;

    /// <summary>The scuttle picture last shown; the cycle carries on from here at the next flee.</summary>
    public int Index => index;

    protected override void ShowUntriggered()
    {
        float y = EntitySpawn?.Position.Y ?? Transform.LocalPosition.Y;
        Transform.LocalPosition = new Vector3(spawnRange * Scene.Random.Range(-1f, 1f), y, 0f);
        spriteRenderer.Sprite = stillFrame;

        Transform.LocalRotation = 0f;
    }

    protected override void ShowTriggered()
    {
        // A crab without scuttle pictures still flees; it just keeps its still look.
        if (images.Length > 0)
        {
            scuttle.Play(this);
        }

        scurrySound.Play();
        startX = Transform.LocalPosition.X;

        // Strictly above one half flees to positive x, so a draw of exactly 0.5 flees to negative x.
        endX = Scene.Random.Range(0f, 1f) > 0.5f ? startX + moveRange : startX - moveRange;
        flee.Play(this);
    }

    /// <summary>One scuttle picture on; a frame time of 0 or less steps every frame.</summary>
    private float NextImage()
    {
        index = (index + 1) % images.Length;
        spriteRenderer.Sprite = images[index];

        return MathF.Max(frameTime, 0f);
    }

    private void ApplyFlee(float value) => MoveTo(startX + ((endX - startX) * value));

    private void EndFlee() => MoveTo(endX);

    private void MoveTo(float x) => Transform.LocalPosition = new Vector3(x, Transform.LocalPosition.Y, 0f);
}
