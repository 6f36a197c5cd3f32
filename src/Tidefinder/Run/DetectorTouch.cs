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

    private readonly KeyframeTween fade;
    private readonly KeyframeTween settle;
    private bool _showing;

    public DetectorTouch(Game game, SpriteRenderer touchGuide)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(touchGuide);
        Game = game;
        TouchGuide = touchGuide;
        // Side by side after the same delay: the fade and the settle are separate tasks of this
        // component, so the next touch stops both with the rest.
        fade = new KeyframeTween(ApplyAlpha, FinishAlpha) { Delay = ShowDelay };
        fade.Begin(0f).Then(EasingMode.EaseIn, 1f, FadeDuration);
        settle = new KeyframeTween(ApplyScale, FinishScale) { Delay = ShowDelay };
        settle.Begin(StartScale).Then(EasingMode.EaseIn, 1f, ScaleDuration);
    }

    public Game Game { get; }

    public SpriteRenderer TouchGuide { get; }

    /// <summary>Whether the guide is meant to be visible (it may still be waiting or fading in).</summary>
    public bool Showing => _showing;

    /// <summary>True exactly while a run is playing and neither the pointer nor the steering keys are held.</summary>
    public bool ShowGuide()
    {
        InputState input = Scene.Input;
        VirtualPointer keys = input.VirtualPointer;
        keys.Advance(Time, Scene.Screen.Width);
        return Game.CurrentState == Game.State.Playing && !input.PointerHeld && !keys.Held;
    }

    public void SetShowing(bool show)
    {
        _showing = show;
        StopAllTasks();
        if (show)
        {
            TouchGuide.Color = Color.White.WithAlpha(0f);
            TouchGuide.Enabled = true;
            fade.Play(this);
            settle.Play(this);
        }
        else
        {
            TouchGuide.Enabled = false;
        }
    }

    public void UpdateShowing()
    {
        bool show = ShowGuide();
        if (show != _showing)
        {
            SetShowing(show);
        }
    }

    protected override void Start() => SetShowing(false);

    protected override void Update() => UpdateShowing();

    private void ApplyAlpha(float value) => TouchGuide.Color = new Color(1f, 1f, 1f, value);

    private void FinishAlpha() => TouchGuide.Color = Color.White;

    private void ApplyScale(float value) => Transform.LocalScale = new Vector3(value, value, value);

    private void FinishScale() => Transform.LocalScale = Vector3.One;
}
