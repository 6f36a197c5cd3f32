using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.State;

namespace Tidefinder.World;

/// <summary>
/// A buried bomb: it looks and detects like a dig site, at its own speed, and when its detection
/// completes it explodes and the detector takes a hit. It goes off once per showing.
/// </summary>
/// <remarks>
/// Unlike a dig site it does not retry the claim while the detector stays over it: a bomb passed over
/// while another site was being dug is left alone.
/// </remarks>
public sealed class BombController : DetectableSite
{
    private const int FullTurn = 360;

    private readonly SceneObject _explosion;
    private readonly float _bombDetectionRate;
    private bool _canExplode;

    public BombController(
        EntityType entity,
        Game game,
        Detector detector,
        SpriteRenderer spriteRenderer,
        SceneObject explosion,
        float bombDetectionRate)
        : base(entity, game, detector, spriteRenderer)
    {
        ArgumentNullException.ThrowIfNull(explosion);
        this._explosion = explosion;
        this._bombDetectionRate = bombDetectionRate;
    }

    /// <summary>The effect shown once the bomb has gone off.</summary>
    public SceneObject Explosion => _explosion;

    /// <summary>Progress per second over a bomb; its own, whatever the detection-rate upgrade.</summary>
    public float BombDetectionRate => _bombDetectionRate;

    /// <summary>True from showing until the bomb has exploded.</summary>
    public bool CanExplode => _canExplode;

    public override bool IsCollectable => _canExplode && IsPlaying;

    protected override float DetectionSpeed => _bombDetectionRate;

    protected override bool ClaimsWhileOver => false;

    public void Explode()
    {
        _explosion.SetActive(true);
        Detector.Collide();
    }

    protected override void Detected()
    {
        _canExplode = false;
        SpriteRenderer.Enabled = false;

        // The detector is free before the hit lands, so whatever the hit sets off finds no detection running.
        LeaveRange();
        Explode();
    }

    protected override void Show()
    {
        ForgetClaim();
        _canExplode = true;
        _explosion.SetActive(false);
        SpriteRenderer.Enabled = true;

        Transform.LocalRotation = Scene.Random.Range(0, FullTurn);
        base.Show();
    }

    protected override void Hide()
    {
        base.Hide();
        _explosion.SetActive(false);
    }
}
