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

    // Made once per view and replayed by every pickup it shows: the pop, then the fade (each started
    // by the end of the one before), beside the drop and the spin.
    private readonly KeyframeTween scale;
    private readonly KeyframeTween fade;
    private readonly KeyframeTween move;
    private readonly IntervalRoutine spin;
    private Vector3 moveStart;
    private Vector3 moveEnd;
    private float spinElapsed;
    private float spinRotation;
    private float spinSpeed;
    private float spinDirection;

    public CollectionItemView(SpriteRenderer treasure)
    {
        Treasure = treasure;
        scale = new KeyframeTween(ApplyScale, StartFade);
        scale.Begin(1f)
            .Then(EasingMode.EaseOut, PopScale, PopDuration)
            .Then(EasingMode.EaseInOut, SettleScale, SettleDuration)
            .Then(EasingMode.EaseIn, 1f, RestDuration);
        fade = new KeyframeTween(ApplyFade, Free);
        fade.Begin(1f).Then(EasingMode.Linear, 0f, FadeDuration);
        move = new KeyframeTween(ApplyMove, static () => { });
        move.Begin(0f).Then(EasingMode.EaseIn, 1f, DropDuration);
        spin = new IntervalRoutine(SpinStep);
    }

    /// <summary>The renderer that shows the picked-up item.</summary>
    public SpriteRenderer Treasure { get; }

    /// <summary>Degrees the current pickup's spin started from.</summary>
    public float StartRotation { get; private set; }

    public bool InUse { get; private set; }

    public void AnimateItem(CollectionLayout layout)
    {
        InUse = true;
        Treasure.Sprite = layout.Sprite;
        Transform.Position = layout.Position;
        StartRotation = layout.Rotation;
        Treasure.Color = Color.White;
        Transform.LocalRotation = StartRotation;
        SceneObject.SetActive(true);

        // Under a hidden parent the effect could not play; left busy it would never be freed.
        if (!SceneObject.ActiveInHierarchy)
        {
            CancelAnimation();
            return;
        }

        moveStart = Transform.LocalPosition;
        moveEnd = moveStart + new Vector3(0f, -DropDistance, 0f);
        move.Play(this);
        spinElapsed = 0f;
        spinRotation = StartRotation;
        spinSpeed = SpinSpeed;
        spinDirection = Scene.Random.Range(0, 2) == 1 ? 1f : -1f;
        spin.Play(this);
        scale.Play(this);
    }

    public void CancelAnimation()
    {
        SceneObject.SetActive(false);
        InUse = false;
    }

    private void StartFade() => fade.Play(this);

    /// <summary>Freed before the deactivation, which stops the fade's own task along with the move and the spin.</summary>
    private void Free()
    {
        InUse = false;
        SceneObject.SetActive(false);
    }

    /// <summary>One frame of the spin, a little slower than the last, until its time is up.</summary>
    private float SpinStep()
    {
        if (spinElapsed >= SpinDuration)
        {
            return IntervalRoutine.End;
        }

        spinElapsed += Time.DeltaTime;
        spinRotation += spinSpeed * spinDirection;
        spinSpeed *= SpinDecay;
        Transform.LocalRotation = spinRotation;
        return 0f;
    }

    private void ApplyScale(float value)
    {
        float scale = value * ScaleFactor;
        Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    private void ApplyFade(float value)
    {
        Treasure.Color = Color.White.WithAlpha(value);
    }

    private void ApplyMove(float value) => Transform.LocalPosition = moveStart + ((moveEnd - moveStart) * value);
}
