using System.Numerics;
using Tidefinder.Animation;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;

namespace Tidefinder.UI;

/// <summary>
/// One pooled price tag: it pops in at the dig spot, rises and fades out. A tag whose screen is hidden
/// mid-flight frees itself rather than reappear half played when the screen comes back.
/// </summary>
public sealed class ValueDisplay : Component, IPickupView
{
    /// <summary>A small dollar sign raised by a quarter of the font height, then the value with thousands separators.</summary>
    public const string PriceText = "<size=55%><voffset=0.25em>$</voffset></size>{0:N0}";

    public const float PopScale = 1.2f;
    public const float PopDuration = 0.2f;
    public const float SettleDuration = 0.1f;

    /// <summary>Units of the tag's parent space it rises while on show.</summary>
    public const float RiseDistance = 60f;

    public const float RiseDuration = 0.9f;
    public const float FadeDuration = 0.6f;

    public static readonly Color DefaultTextColor = new(1f, 1f, 1f, 1f);

    /// <summary>The gold of the gold skin's finds, (249, 255, 32) in 8-bit channels.</summary>
    public static readonly Color GoldTextColor = new(0.9764706f, 1f, 0.1254902f, 1f);

    // Made once per tag and replayed by every pickup: the pop, then the fade (started by the pop's
    // end), beside the rise.
    private readonly KeyframeTween scaleIn;
    private readonly KeyframeTween fadeOut;
    private readonly KeyframeTween rise;
    private Vector3 moveStart;

    public ValueDisplay(Label valueLabel)
    {
        ValueLabel = valueLabel;
        scaleIn = new KeyframeTween(ApplyScaleIn, StartFade);
        scaleIn.Begin(0f).Then(EasingMode.EaseOut, PopScale, PopDuration).Then(EasingMode.EaseInOut, 1f, SettleDuration);
        fadeOut = new KeyframeTween(ApplyFade, Finish);
        fadeOut.Begin(0f).Then(EasingMode.Linear, 1f, FadeDuration);
        rise = new KeyframeTween(ApplyMove, static () => { });
        rise.Begin(0f).Then(EasingMode.Linear, 1f, RiseDuration);
    }

    public Label ValueLabel { get; }

    public bool InUse { get; private set; }

    public void AnimateItem(bool gold, int value, Vector3 position)
    {
        InUse = true;
        ValueLabel.Transform.Position = position;
        ValueLabel.Alpha = 1f;
        ValueLabel.Transform.LocalScale = Vector3.Zero;
        ValueLabel.SetNumber(value, PriceText);
        ValueLabel.Color = gold ? GoldTextColor : DefaultTextColor;
        SceneObject.SetActive(true);

        // Under a hidden screen nothing can play; a tag left busy and invisible would never be freed.
        if (!SceneObject.ActiveInHierarchy)
        {
            CancelAnimation();
            return;
        }

        moveStart = Transform.LocalPosition;
        rise.Play(this);
        scaleIn.Play(this);
    }

    public void CancelAnimation()
    {
        StopAllTasks();
        SceneObject.SetActive(false);
        InUse = false;
    }

    protected override void OnDisable() => CancelAnimation();

    private void StartFade() => fadeOut.Play(this);

    /// <summary>The deactivation runs OnDisable, which frees the tag.</summary>
    private void Finish() => SceneObject.SetActive(false);

    private void ApplyScaleIn(float value)
    {
        ValueLabel.Transform.LocalScale = new Vector3(value, value, value);
    }

    private void ApplyMove(float value) =>
        Transform.LocalPosition = new Vector3(moveStart.X, moveStart.Y + (value * RiseDistance), 0f);

    private void ApplyFade(float value)
    {
        ValueLabel.Alpha = 1f - value;
    }
}
