using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Run;

/// <summary>
/// The gold overlay on the detector: wears whatever look the detector wears and turns the overlay's tilt
/// into the gold shader's "_Distortion", so the light slides along the metal as the detector swings.
/// Upright reads 0.5; every 20° of tilt moves it by one, counter-clockwise up.
/// </summary>
public sealed class GoldDetector : Component
{
    public const string DistortionProperty = "_Distortion";

    /// <summary>Degrees of tilt for one whole unit of distortion.</summary>
    public const float DegreesPerUnit = 20f;

    /// <summary>The distortion of an upright detector.</summary>
    public const float RestingDistortion = 0.5f;

    private const float FullTurn = 360f;
    private const float HalfTurn = 180f;

    public GoldDetector(SpriteRenderer parentRenderer, SpriteRenderer selfRenderer, Material goldMaterial)
    {
        ArgumentNullException.ThrowIfNull(parentRenderer);
        ArgumentNullException.ThrowIfNull(selfRenderer);
        ArgumentNullException.ThrowIfNull(goldMaterial);
        ParentRenderer = parentRenderer;
        SelfRenderer = selfRenderer;
        GoldMaterial = goldMaterial;
    }

    /// <summary>The detector's own renderer, whose sprite the overlay copies.</summary>
    public SpriteRenderer ParentRenderer { get; }

    public SpriteRenderer SelfRenderer { get; }

    /// <summary>The overlay's material; its shader reads <see cref="DistortionProperty"/>.</summary>
    public Material GoldMaterial { get; }

    /// <summary>The tilt as the shader gets it: the world rotation folded into (−180, 180], over 20, plus 0.5.</summary>
    public static float DistortionFor(float worldRotation)
    {
        float z = worldRotation % FullTurn;
        if (z < 0f)
        {
            z += FullTurn;
        }

        // A tiny negative angle wraps to exactly 360 in single precision, which is upright.
        if (z >= FullTurn)
        {
            z -= FullTurn;
        }

        float angle = z > HalfTurn ? z - FullTurn : z;
        return (angle / DegreesPerUnit) + RestingDistortion;
    }

    protected override void Update()
    {
        if (!ReferenceEquals(SelfRenderer.Sprite, ParentRenderer.Sprite))
        {
            SelfRenderer.Sprite = ParentRenderer.Sprite;
        }

        GoldMaterial.SetFloat(DistortionProperty, DistortionFor(Transform.Rotation));
    }
}
