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
    private readonly SpriteRenderer _spriteRenderer;
    private readonly float _moveRange;
    private readonly float _spawnRange;
    private readonly float _frameTime;
    private readonly Sprite _stillFrame;
    private readonly SoundEffect _scurrySound;
    private readonly Sprite[] _images;
    private int _index;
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
        this._spriteRenderer = spriteRenderer;
        this._stillFrame = stillFrame;
        this._images = [.. images];
        this._spawnRange = spawnRange;
        this._moveRange = moveRange;
        this._frameTime = frameTime;
        this._scurrySound = scurrySound;
        flee = new KeyframeTween(ApplyFlee, EndFlee);
        flee.Begin(0f).Then(EasingMode.Linear, 1f, FleeSeconds);
        scuttle = new IntervalRoutine(NextImage);
    }

    public SpriteRenderer SpriteRenderer => _spriteRenderer;

    /// <summary>How far the crab flees across the beach.</summary>
    public float MoveRange => _moveRange;

    /// <summary>Half the width of the band across the beach in which the crab rests.</summary>
    public float SpawnRange => _spawnRange;

    /// <summary>Seconds between two pictures of the scuttle.</summary>
    public float FrameTime => _frameTime;

    /// <summary>The crab at rest.</summary>
    public Sprite StillFrame => _stillFrame;

    public SoundEffect ScurrySound => _scurrySound;

    /// <summary>The scuttle cycle.</summary>
    public IReadOnlyList<Sprite> Images => _images;

    /// <summary>The scuttle picture last shown; the cycle carries on from here at the next flee.</summary>
    public int Index => _index;

    protected override void ShowUntriggered()
    {
        float y = EntitySpawn?.Position.Y ?? Transform.LocalPosition.Y;
        Transform.LocalPosition = new Vector3(_spawnRange * Scene.Random.Range(-1f, 1f), y, 0f);
        _spriteRenderer.Sprite = _stillFrame;

        Transform.LocalRotation = 0f;
    }

    protected override void ShowTriggered()
    {
        // A crab without scuttle pictures still flees; it just keeps its still look.
        if (_images.Length > 0)
        {
            scuttle.Play(this);
        }

        _scurrySound.Play();
        startX = Transform.LocalPosition.X;

        // Strictly above one half flees to positive x, so a draw of exactly 0.5 flees to negative x.
        endX = Scene.Random.Range(0f, 1f) > 0.5f ? startX + _moveRange : startX - _moveRange;
        flee.Play(this);
    }

    /// <summary>One scuttle picture on; a frame time of 0 or less steps every frame.</summary>
    private float NextImage()
    {
        _index = (_index + 1) % _images.Length;
        _spriteRenderer.Sprite = _images[_index];

        return MathF.Max(_frameTime, 0f);
    }

    private void ApplyFlee(float value) => MoveTo(startX + ((endX - startX) * value));

    private void EndFlee() => MoveTo(endX);

    private void MoveTo(float x) => Transform.LocalPosition = new Vector3(x, Transform.LocalPosition.Y, 0f);
}
