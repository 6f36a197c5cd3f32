using System.Numerics;
using Tidefinder.Animation;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// The banner that tells why the run ended: it drops in from above the screen, holds, and flies back up
/// while the results fade in underneath.
/// </summary>
public sealed class DeathDisplay : Component
{
    /// <summary>Where a banner waits, well above the top of the reference canvas.</summary>
    public static readonly Vector2 RaisedPosition = new(0f, 2000f);

    public const float MoveDuration = 0.5f;

    public const float HoldDuration = 0.4f;

    private static readonly Action NoFinalValue = static () => { };

    public DeathDisplay(
        Game game,
        RectTransform bagAlert,
        RectTransform batteryAlert,
        RectTransform detectorAlert,
        RectTransform treasuresAlert,
        SoundEffect bannerSound)
    {
        Game = game;
        BagAlert = bagAlert;
        BatteryAlert = batteryAlert;
        DetectorAlert = detectorAlert;
        TreasuresAlert = treasuresAlert;
        BannerSound = bannerSound;
    }

    public Game Game { get; }

    public RectTransform BagAlert { get; }

    public RectTransform BatteryAlert { get; }

    public RectTransform DetectorAlert { get; }

    public RectTransform TreasuresAlert { get; }

    public SoundEffect BannerSound { get; }

    /// <summary>Shows the banner for the game's last end reason.</summary>
    public void AlertDeath()
    {
        // Activating first hides every banner (see OnEnable), so only the chosen one shows.
        SceneObject.SetActive(true);
        RectTransform banner = AlertForDeath(Game.LastDeath);
        StartTask(Animation(banner));
    }

    /// <summary>An unknown reason shows the detector banner: a broken detector is the generic way to lose.</summary>
    public RectTransform AlertForDeath(Game.Death death) => death switch
    {
        Game.Death.None => TreasuresAlert,
        Game.Death.BagFull => BagAlert,
        Game.Death.BatteryEmpty => BatteryAlert,
        _ => DetectorAlert,
    };

    /// <summary>Drop, hold, rise. The banner is left active, parked above the screen.</summary>
    public IEnumerator<Wait> Animation(RectTransform alert)
    {
        ArgumentNullException.ThrowIfNull(alert);
        BannerSound.Play();
        yield return Wait.For(StartTask(AnimateAlert(alert, down: true)));
        yield return Wait.Seconds(HoldDuration);
        yield return Wait.For(StartTask(AnimateAlert(alert, down: false)));
    }

    /// <summary>One move of the banner between its raised place and its resting place at the origin.</summary>
    public IEnumerator<Wait> AnimateAlert(RectTransform alert, bool down)
    {
        ArgumentNullException.ThrowIfNull(alert);
        alert.AnchoredPosition = RaisedPosition;
        alert.SceneObject.SetActive(true);

        EasyKeyframeCalculator calculator = new(down ? 0f : 1f);
        calculator.AddKeyframe(down ? EasingMode.EaseOut : EasingMode.EaseIn, down ? 1f : 0f, MoveDuration);

        // The frame that finishes the keyframe has already shown its target, so nothing is applied after it.
        IEnumerator<Wait> run = KeyframeAnimation.Run(
            Time,
            calculator,
            t => alert.AnchoredPosition = Vector2.Lerp(RaisedPosition, Vector2.Zero, Math.Clamp(t, 0f, 1f)),
            NoFinalValue);
        while (run.MoveNext())
        {
            yield return run.Current;
        }
    }

    protected override void OnEnable()
    {
        Hide(BagAlert);
        Hide(BatteryAlert);
        Hide(DetectorAlert);
        Hide(TreasuresAlert);
    }

    private static void Hide(RectTransform alert) => alert.SceneObject.SetActive(false);
}
