using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.State;

namespace Tidefinder.World;

/// <summary>
/// Something buried that the detector detects: a dig site or a bomb. Both are a faint picture in the
/// sand, both fill the one shared detection while the detector stays over them, and both act only when
/// the detection they own completes.
/// </summary>
/// <remarks>
/// Sites never talk to each other: the single shared detector is the lock. A site owns the detection
/// (<see cref="InRange"/>) only after <see cref="Detector.Start"/> succeeded for it, and
/// <see cref="Detector.Start"/> succeeds only from <see cref="Detector.State.Available"/>, so at most one
/// site (treasure or bomb) is in range at a time and only that one reacts to the detector's state changes.
/// Every path that ends a site's showing while it owns the detection hands the detector back free: a site
/// that is hidden or switched off hears no exit of its own, and a detector left busy would refuse every
/// other site for the rest of the run.
/// </remarks>
public abstract class DetectableSite : EntityController, ITriggerHandler
{
    /// <summary>Opacity at full visibility: a site is only ever a faint picture.</summary>
    public const float MaxAlpha = 0.6f;

    private readonly Action<Detector.State> stateChangedHandler;
    private readonly Game _game;
    private readonly Detector _detector;
    private readonly SpriteRenderer _spriteRenderer;
    private bool _inRange;
    private bool subscribed;

    protected DetectableSite(EntityType entity, Game game, Detector detector, SpriteRenderer spriteRenderer)
        : base(entity)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(detector);
        ArgumentNullException.ThrowIfNull(spriteRenderer);
        this._game = game;
        this._detector = detector;
        this._spriteRenderer = spriteRenderer;
        stateChangedHandler = StateChanged;
    }

    public Game Game => _game;

    /// <summary>The shared detection, which this site claims while the coil is over it.</summary>
    public Detector Detector => _detector;

    public SpriteRenderer SpriteRenderer => _spriteRenderer;

    /// <summary>True while this site owns the current detection.</summary>
    public bool InRange => _inRange;

    /// <summary>Whether the detector may detect this site now.</summary>
    public abstract bool IsCollectable { get; }

    protected bool IsPlaying => _game.CurrentState == Game.State.Playing;

    /// <summary>Progress per second while this site owns the detection.</summary>
    protected abstract float DetectionSpeed { get; }

    /// <summary>
    /// Whether a detector that arrived while another site owned the detection takes this one over as
    /// soon as the detection is free again, without having to leave and come back.
    /// </summary>
    protected abstract bool ClaimsWhileOver { get; }

    public void OnTriggerEnter(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (TryClaim(other))
        {
            ToggleInRange();
        }
    }

    public void OnTriggerStay(Collider2D other, float stepTime)
    {
        if (IsCollectable && _inRange)
        {
            if (_detector.CurrentState == Detector.State.Detecting)
            {
                _detector.AddProgress(stepTime, DetectionSpeed);
            }

            return;
        }

        if (ClaimsWhileOver && TryClaim(other))
        {
            ToggleInRange();
        }
    }

    public void OnTriggerExit(Collider2D other)
    {
        // Any collider leaving ends the detection: coming back starts again from nothing.
        if (IsCollectable && _inRange)
        {
            ToggleInRange();
        }
    }

    public void ToggleInRange()
    {
        bool wasInRange = _inRange;
        _inRange = !_inRange;
        if (wasInRange)
        {
            _detector.Reset();
        }
    }

    /// <summary>What the site does when the detection it owns completes; it owns it still, and must hand it back.</summary>
    protected abstract void Detected();

    protected override void Start()
    {
        // Every site hears every change of the detection; only the one in range acts on it.
        _detector.OnStateChanged += stateChangedHandler;
        subscribed = true;
    }

    protected override void Update()
    {
        _spriteRenderer.Color = HeightFade.Tint(Transform.Position.Y, MaxAlpha);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            _detector.OnStateChanged -= stateChangedHandler;
            subscribed = false;
        }
    }

    /// <summary>A new showing starts unclaimed; call it first, before anything that may report contacts.</summary>
    protected void ForgetClaim() => _inRange = false;

    protected override void Hide()
    {
        base.Hide();
        _spriteRenderer.Enabled = false;

        // A tile rebuilt under the detector mid-detection: the hidden site hears no exit, so it frees the
        // detector itself rather than leave it busy for the rest of the run.
        if (_inRange)
        {
            LeaveRange();
        }
    }

    /// <summary>Written rather than flipped, for paths where the detection may already have been reset.</summary>
    protected void LeaveRange()
    {
        _inRange = false;
        _detector.Reset();
    }

    // Tested in this order on purpose: the claim runs only for the detector and only while collectable.
    private bool TryClaim(Collider2D other) =>
        string.Equals(other.Tag, Detector.Tag, StringComparison.Ordinal)
        && IsCollectable
        && _detector.Start();

    /// <summary>Only the site that owns the detection acts when the detection completes.</summary>
    private void StateChanged(Detector.State state)
    {
        if (state == Detector.State.Finished && _inRange)
        {
            Detected();
        }
    }
}
