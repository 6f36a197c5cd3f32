using System.Numerics;
using Tidefinder.Animation;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// One pooled pickup picture: at the dig spot it pops, spins and drops away while it fades. The view is
/// inactive while free; everything a pickup sets is set again by the next, so a reused view carries
/// nothing over from its last one.
/// </summary>
public sealed class CollectionItemView : Component, IPickupView
{
    /// <summary>The pop is eased on a unit scale and drawn a quarter larger.</summary>
    public const float ScaleFactor = 1.25f;

    public const float PopScale = 1.8f;
    public const float PopDuration = 0.2f;
    public const float SettleScale = 0.9f;
    public const float SettleDuration = 0.25f;
    public const float RestDuration = 0.1f;
    public const float FadeDuration = 0.5f;

    /// <summary>World units the picture drops while it is on show.</summary>
    public const float DropDistance = 2f;

    public const float DropDuration = 1f;

    public const float SpinDuration = 2.4f;

    /// <summary>Degrees per frame at first: the spin is counted in frames, each a little slower.</summary>
    public const float SpinSpeed = 2f;

    public const float SpinDecay = 0.99f;

    private readonly Action<float> applyScale;
    private readonly Action<float> applyFade;
    private readonly Action<float> applyMove;
    private readonly Action nothing;
    private Vector3 moveStart;
    private Vector3 moveEnd;

    public CollectionItemView()
    {
        applyScale = ApplyScale;
        applyFade = ApplyFade;
        applyMove = ApplyMove;
        nothing = static () => { };
    }

    /// <summary>The renderer that shows the picked-up item.</summary>
    public SpriteRenderer? Treasure { get; set; }

    /// <summary>Degrees the current pickup's spin started from.</summary>
    public float StartRotation { get; private set; }

    public bool InUse { get; private set; }

    public void AnimateItem(CollectionLayout layout)
    {
        SpriteRenderer renderer = Treasure ?? throw new InvalidOperationException($"The pickup view '{SceneObject.Name}' has no sprite renderer set.");
        InUse = true;
        renderer.Sprite = layout.Sprite;
        Transform.Position = layout.Position;
        StartRotation = layout.Rotation;
        renderer.Color = Color.White;
        Transform.LocalRotation = StartRotation;
        SceneObject.SetActive(true);

        // Under a hidden parent the effect could not play; left busy it would never be freed.
        if (!SceneObject.ActiveInHierarchy)
        {
            CancelAnimation();
            return;
        }

        StartTask(CollectAnimation());
    }

    public void CancelAnimation()
    {
        SceneObject.SetActive(false);
        InUse = false;
    }

    public IEnumerator<Wait> CollectAnimation()
    {
        StartTask(MoveAnimation());
        StartTask(RotateAnimation());
        yield return Wait.For(StartTask(ScaleAnimation()));
        yield return Wait.For(StartTask(FadeAnimation()));

        // Freed before the deactivation, which stops this very task along with the move and the spin.
        InUse = false;
        SceneObject.SetActive(false);
    }

    public IEnumerator<Wait> ScaleAnimation()
    {
        var calculator = new EasyKeyframeCalculator(1f);
        calculator.AddKeyframe(EasingMode.EaseOut, PopScale, PopDuration);
        calculator.AddKeyframe(EasingMode.EaseInOut, SettleScale, SettleDuration);
        calculator.AddKeyframe(EasingMode.EaseIn, 1f, RestDuration);
        return KeyframeAnimation.Run(Time, calculator, applyScale, nothing);
    }

    public IEnumerator<Wait> FadeAnimation()
    {
        var calculator = new EasyKeyframeCalculator(1f);
        calculator.AddKeyframe(EasingMode.Linear, 0f, FadeDuration);
        return KeyframeAnimation.Run(Time, calculator, applyFade, nothing);
    }

    public IEnumerator<Wait> MoveAnimation()
    {
        moveStart = Transform.LocalPosition;
        moveEnd = moveStart + new Vector3(0f, -DropDistance, 0f);
        var calculator = new EasyKeyframeCalculator(0f);
        calculator.AddKeyframe(EasingMode.EaseIn, 1f, DropDuration);
        return KeyframeAnimation.Run(Time, calculator, applyMove, nothing);
    }

    public IEnumerator<Wait> RotateAnimation()
    {
        float elapsed = 0f;
        float rotation = StartRotation;
        float speed = SpinSpeed;
        float direction = Scene.Random.Range(0, 2) == 1 ? 1f : -1f;
        while (elapsed < SpinDuration)
        {
            elapsed += Time.DeltaTime;
            rotation += speed * direction;
            speed *= SpinDecay;
            Transform.LocalRotation = rotation;
            yield return Wait.NextFrame;
        }
    }

    private void ApplyScale(float value)
    {
        float scale = value * ScaleFactor;
        Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    private void ApplyFade(float value)
    {
        if (Treasure is not null)
        {
            Treasure.Color = Color.White.WithAlpha(value);
        }
    }

    private void ApplyMove(float value) => Transform.LocalPosition = moveStart + ((moveEnd - moveStart) * value);
}
