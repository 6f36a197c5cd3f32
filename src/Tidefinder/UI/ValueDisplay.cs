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

    private readonly Action<float> applyScaleIn;
    private readonly Action<float> applyMove;
    private readonly Action<float> applyFade;
    private readonly Action nothing;
    private Vector3 moveStart;

    public ValueDisplay()
    {
        applyScaleIn = ApplyScaleIn;
        applyMove = ApplyMove;
        applyFade = ApplyFade;
        nothing = static () => { };
    }

    public Label? ValueLabel { get; set; }

    public bool InUse { get; private set; }

    public void AnimateItem(bool gold, int value, Vector3 position)
    {
        Label label = RequireLabel();
        InUse = true;
        label.Transform.Position = position;
        label.Alpha = 1f;
        label.Transform.LocalScale = Vector3.Zero;
        label.SetNumber(value, PriceText);
        label.Color = gold ? GoldTextColor : DefaultTextColor;
        SceneObject.SetActive(true);

        // Under a hidden screen nothing can play; a tag left busy and invisible would never be freed.
        if (!SceneObject.ActiveInHierarchy)
        {
            CancelAnimation();
            return;
        }

        StartTask(ValueAnimation());
    }

    public void CancelAnimation()
    {
        StopAllTasks();
        SceneObject.SetActive(false);
        InUse = false;
    }

    public IEnumerator<Wait> ValueAnimation()
    {
        StartTask(MoveAnimation());
        yield return Wait.For(StartTask(ScaleInAnimation()));
        yield return Wait.For(StartTask(ScaleOutAnimation()));

        // The deactivation runs OnDisable, which frees the tag.
        SceneObject.SetActive(false);
    }

    public IEnumerator<Wait> ScaleInAnimation()
    {
        var calculator = new EasyKeyframeCalculator(0f);
        calculator.AddKeyframe(EasingMode.EaseOut, PopScale, PopDuration);
        calculator.AddKeyframe(EasingMode.EaseInOut, 1f, SettleDuration);
        return KeyframeAnimation.Run(Time, calculator, applyScaleIn, nothing);
    }

    public IEnumerator<Wait> MoveAnimation()
    {
        moveStart = Transform.LocalPosition;
        var calculator = new EasyKeyframeCalculator(0f);
        calculator.AddKeyframe(EasingMode.Linear, 1f, RiseDuration);
        return KeyframeAnimation.Run(Time, calculator, applyMove, nothing);
    }

    public IEnumerator<Wait> ScaleOutAnimation()
    {
        var calculator = new EasyKeyframeCalculator(0f);
        calculator.AddKeyframe(EasingMode.Linear, 1f, FadeDuration);
        return KeyframeAnimation.Run(Time, calculator, applyFade, nothing);
    }

    protected override void OnDisable() => CancelAnimation();

    private void ApplyScaleIn(float value)
    {
        if (ValueLabel is not null)
        {
            ValueLabel.Transform.LocalScale = new Vector3(value, value, value);
        }
    }

    private void ApplyMove(float value) =>
        Transform.LocalPosition = new Vector3(moveStart.X, moveStart.Y + (value * RiseDistance), 0f);

    private void ApplyFade(float value)
    {
        if (ValueLabel is not null)
        {
            ValueLabel.Alpha = 1f - value;
        }
    }

    private Label RequireLabel() =>
        ValueLabel ?? throw new InvalidOperationException($"The price tag '{SceneObject.Name}' has no label set.");
}
