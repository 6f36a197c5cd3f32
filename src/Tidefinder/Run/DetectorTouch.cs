using System.Numerics;
using Tidefinder.Animation;
using Tidefinder.Engine;
using Tidefinder.Engine.Input;
using Tidefinder.Engine.Rendering;
using Tidefinder.State;

namespace Tidefinder.Run;

/// <summary>
/// The touch guide: a picture that fades in, shrinking slightly into place, whenever a run is playing and
/// nobody steers. Any touch hides it at once; letting go starts the whole sequence again from its wait.
/// </summary>
public sealed class DetectorTouch : Component
{
    /// <summary>Seconds without a touch before the guide begins to appear, so brief lifts between drags show nothing.</summary>
    public const float ShowDelay = 0.5f;

    public const float FadeDuration = 0.3f;

    public const float ScaleDuration = 0.3f;

    /// <summary>The guide starts a little large and settles to its own size as it fades in.</summary>
    public const float StartScale = 1.2f;

    private readonly Action<float> applyAlpha;
    private readonly Action finishAlpha;
    private readonly Action<float> applyScale;
    private readonly Action finishScale;
    private bool showing;

    public DetectorTouch()
    {
        applyAlpha = ApplyAlpha;
        finishAlpha = FinishAlpha;
        applyScale = ApplyScale;
        finishScale = FinishScale;
    }

    public Game? Game { get; set; }

    public SpriteRenderer? TouchGuide { get; set; }

    /// <summary>Whether the guide is meant to be visible (it may still be waiting or fading in).</summary>
    public bool Showing => showing;

    /// <summary>True exactly while a run is playing and neither the pointer nor the steering keys are held.</summary>
    public bool ShowGuide()
    {
        InputState input = Scene.Input;
        VirtualPointer keys = input.VirtualPointer;
        keys.Advance(Time, Scene.Screen.Width);
        return Game is { CurrentState: Game.State.Playing } && !input.PointerHeld && !keys.Held;
    }

    public void SetShowing(bool show)
    {
        showing = show;
        StopAllTasks();
        if (show)
        {
            StartTask(AnimateShowing());
        }
        else if (TouchGuide is not null)
        {
            TouchGuide.Enabled = false;
        }
    }

    public void UpdateShowing()
    {
        bool show = ShowGuide();
        if (show != showing)
        {
            SetShowing(show);
        }
    }

    protected override void Start() => SetShowing(false);

    protected override void Update() => UpdateShowing();

    private IEnumerator<Wait> AnimateShowing()
    {
        SpriteRenderer guide = TouchGuide ?? throw new InvalidOperationException("The touch guide has no picture set.");
        guide.Color = Color.White.WithAlpha(0f);
        guide.Enabled = true;
        yield return Wait.Seconds(ShowDelay);

        // Side by side: the fade and the settle are separate tasks of this component, so the next
        // touch stops both with the rest.
        var alpha = new EasyKeyframeCalculator(0f);
        alpha.AddKeyframe(EasingMode.EaseIn, 1f, FadeDuration);
        StartTask(KeyframeAnimation.Run(Time, alpha, applyAlpha, finishAlpha));

        var scale = new EasyKeyframeCalculator(StartScale);
        scale.AddKeyframe(EasingMode.EaseIn, 1f, ScaleDuration);
        StartTask(KeyframeAnimation.Run(Time, scale, applyScale, finishScale));
    }

    private void ApplyAlpha(float value) => TouchGuide!.Color = new Color(1f, 1f, 1f, value);

    private void FinishAlpha() => TouchGuide!.Color = Color.White;

    private void ApplyScale(float value) => Transform.LocalScale = new Vector3(value, value, value);

    private void FinishScale() => Transform.LocalScale = Vector3.One;
}
