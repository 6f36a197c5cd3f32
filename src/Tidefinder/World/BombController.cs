using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.State;

namespace Tidefinder.World;

/// <summary>
/// A buried bomb: it looks and detects like a dig site, at its own speed, and when its detection
/// completes it explodes and the detector takes a hit. It goes off once per showing.
/// </summary>
/// <remarks>
/// It shares the one detector with the dig sites under the same rule: it owns the detection only after
/// <see cref="Detector.Start"/> succeeded for it. Unlike a dig site it does not retry the claim while the
/// detector stays over it: a bomb passed over while another site was being dug is left alone.
/// </remarks>
public sealed class BombController : EntityController, ITriggerHandler
{
    private const int FullTurn = 360;

    private readonly Action<Detector.State> stateChangedHandler;
    private Game? game;
    private Detector? detector;
    private SpriteRenderer? spriteRenderer;
    private SceneObject? explosion;
    private float bombDetectionRate;
    private bool inRange;
    private bool canExplode;
    private Detector? subscribedDetector;

    public BombController() => stateChangedHandler = StateChanged;

    public Game? Game
    {
        get => game;
        set => game = value;
    }

    /// <summary>The shared detection; read when the bomb starts, so set it before the first frame.</summary>
    public Detector? Detector
    {
        get => detector;
        set => detector = value;
    }

    public SpriteRenderer? SpriteRenderer
    {
        get => spriteRenderer;
        set => spriteRenderer = value;
    }

    /// <summary>The effect shown once the bomb has gone off.</summary>
    public SceneObject? Explosion
    {
        get => explosion;
        set => explosion = value;
    }

    /// <summary>Progress per second over a bomb; its own, whatever the detection-rate upgrade.</summary>
    public float BombDetectionRate
    {
        get => bombDetectionRate;
        set => bombDetectionRate = value;
    }

    /// <summary>True while this bomb owns the current detection.</summary>
    public bool InRange => inRange;

    /// <summary>True from showing until the bomb has exploded.</summary>
    public bool CanExplode => canExplode;

    public bool IsCollectable => canExplode && IsPlaying;

    private bool IsPlaying => game is not null && game.CurrentState == Game.State.Playing;

    public void OnTriggerEnter(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);

        // Tested in this order on purpose: the claim runs only for the detector over a live bomb in play.
        if (string.Equals(other.Tag, Detector.Tag, StringComparison.Ordinal)
            && canExplode
            && IsPlaying
            && detector is not null
            && detector.Start())
        {
            ToggleInRange();
        }
    }

    public void OnTriggerStay(Collider2D other, float stepTime)
    {
        // Owning the detection means the claim went through, so the detector is there.
        if (canExplode && IsPlaying && inRange && detector!.CurrentState == Detector.State.Detecting)
        {
            detector.AddProgress(stepTime, bombDetectionRate);
        }
    }

    public void OnTriggerExit(Collider2D other)
    {
        if (canExplode && IsPlaying && inRange)
        {
            ToggleInRange();
        }
    }

    public void ToggleInRange()
    {
        bool wasInRange = inRange;
        inRange = !inRange;
        if (wasInRange)
        {
            detector?.Reset();
        }
    }

    /// <summary>Only the bomb that owns the detection goes off when the detection completes.</summary>
    public void StateChanged(Detector.State state)
    {
        if (state != Detector.State.Finished || !inRange)
        {
            return;
        }

        canExplode = false;
        if (spriteRenderer is not null)
        {
            spriteRenderer.Enabled = false;
        }

        // The detector is free before the hit lands, so whatever the hit sets off finds no detection running.
        ToggleInRange();
        Explode();
    }

    public void Explode()
    {
        explosion?.SetActive(true);
        detector?.Collide();
    }

    protected override void Start()
    {
        // Every bomb hears every change of the detection; only the one in range acts on it.
        subscribedDetector = detector;
        if (subscribedDetector is not null)
        {
            subscribedDetector.OnStateChanged += stateChangedHandler;
        }
    }

    protected override void Update()
    {
        if (spriteRenderer is not null)
        {
            // A bomb passes for a dig site, so it is exactly as faint.
            spriteRenderer.Color = HeightFade.Tint(Transform.Position.Y, TreasureController.MaxAlpha);
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedDetector is not null)
        {
            subscribedDetector.OnStateChanged -= stateChangedHandler;
            subscribedDetector = null;
        }
    }

    protected override void Show()
    {
        inRange = false;
        canExplode = true;
        explosion?.SetActive(false);
        if (spriteRenderer is not null)
        {
            spriteRenderer.Enabled = true;
        }

        Transform.LocalRotation = Scene.Random.Range(0, FullTurn);
        base.Show();
    }

    protected override void Hide()
    {
        base.Hide();
        if (spriteRenderer is not null)
        {
            spriteRenderer.Enabled = false;
        }

        explosion?.SetActive(false);

        // A tile rebuilt under the detector mid-detection: the hidden bomb hears no exit, so it frees the
        // detector itself rather than leave it busy for the rest of the run.
        if (inRange)
        {
            ToggleInRange();
        }
    }
}
