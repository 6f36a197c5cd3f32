using Tidefinder.Animation;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.World;

/// <summary>
/// A sand castle buried up to its flags that pops up out of the sand the first time the detector comes
/// near, overshooting its full height a little and settling just below it.
/// </summary>
public sealed class SandCastleController : TriggerableController
{
    /// <summary>The shader that sinks a sprite into the sand by its "_Offset" value.</summary>
    public const string SandShader = "sand_rise";

    /// <summary>How far the castle is sunk, as a fraction of its sprite's height.</summary>
    public const string OffsetName = "_Offset";

    private const float RiseSeconds = 0.25f;
    private const float SettleSeconds = 0.1f;

    /// <summary>Where the castle settles after rising, as a fraction of the way from buried to risen.</summary>
    private const float SettledRise = 0.95f;

    private readonly KeyframeTween rise;
    private readonly SpriteRenderer _spriteRenderer;
    private readonly float _startOffset;
    private readonly SoundEffect _popupSound;
    private Material? ownMaterial;

    public SandCastleController(EntityType entity, SpriteRenderer spriteRenderer, float startOffset, SoundEffect popupSound)
        : base(entity)
    {
        ArgumentNullException.ThrowIfNull(spriteRenderer);
        ArgumentNullException.ThrowIfNull(popupSound);
        this._spriteRenderer = spriteRenderer;
        this._startOffset = startOffset;
        this._popupSound = popupSound;
        rise = new KeyframeTween(ApplyRise, EndRise);
        rise.Begin(0f).Then(EasingMode.EaseInOut, 1f, RiseSeconds).Then(EasingMode.EaseInOut, SettledRise, SettleSeconds);
    }

    /// <summary>Draws the castle through a material that reads "_Offset".</summary>
    public SpriteRenderer SpriteRenderer => _spriteRenderer;

    /// <summary>"_Offset" while the castle waits buried; 0 is fully risen.</summary>
    public float StartOffset => _startOffset;

    public SoundEffect PopupSound => _popupSound;

    /// <summary>
    /// Writes <paramref name="offset"/> into this castle's own material. Castles built from one template
    /// start out sharing the template's material, so the first write swaps in a copy: one castle rising
    /// must not raise the others.
    /// </summary>
    public void SetOffset(float offset)
    {
        if (ownMaterial is null || !ReferenceEquals(_spriteRenderer.Material, ownMaterial))
        {
            ownMaterial = CopyOf(_spriteRenderer.Material);
            _spriteRenderer.Material = ownMaterial;
        }

        ownMaterial.SetFloat(OffsetName, offset);
    }

    protected override void ShowUntriggered() => SetOffset(_startOffset);

    protected override void ShowTriggered()
    {
        _popupSound.Play();
        rise.Play(this);
    }

    private static Material CopyOf(Material? source)
    {
        var copy = new Material(source?.Shader ?? SandShader);
        if (source is not null)
        {
            for (int i = 0; i < source.Count; i++)
            {
                copy.SetFloat(source.GetName(i), source.GetValue(i));
            }
        }

        return copy;
    }

    private static float Blend(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    private void ApplyRise(float value) => SetOffset(Blend(_startOffset, 0f, value));

    private void EndRise() => ApplyRise(SettledRise);
}
