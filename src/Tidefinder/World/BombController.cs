using Tidefinder.Engine;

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

    private SceneObject? explosion;
    private float bombDetectionRate;
    private bool canExplode;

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

    /// <summary>True from showing until the bomb has exploded.</summary>
    public bool CanExplode => canExplode;

    public override bool IsCollectable => canExplode && IsPlaying;

    protected override float DetectionSpeed => bombDetectionRate;

    protected override bool ClaimsWhileOver => false;

    public void Explode()
    {
        explosion?.SetActive(true);
        Detector?.Collide();
    }

    protected override void Detected()
    {
        canExplode = false;
        if (SpriteRenderer is { } renderer)
        {
            renderer.Enabled = false;
        }

        // The detector is free before the hit lands, so whatever the hit sets off finds no detection running.
        LeaveRange();
        Explode();
    }

    protected override void Show()
    {
        ForgetClaim();
        canExplode = true;
        explosion?.SetActive(false);
        if (SpriteRenderer is { } renderer)
        {
            renderer.Enabled = true;
        }

        Transform.LocalRotation = Scene.Random.Range(0, FullTurn);
        base.Show();
    }

    protected override void Hide()
    {
        base.Hide();
        explosion?.SetActive(false);
    }
}
