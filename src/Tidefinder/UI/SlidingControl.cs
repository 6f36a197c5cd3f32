using System.Numerics;
using Tidefinder.Animation;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;

namespace Tidefinder.UI;

/// <summary>
/// Slides a UI element in from the side each time it is shown: it jumps out by <see cref="StartOffsetX"/>,
/// waits <see cref="Delay"/> and eases home to x = 0, keeping its height on the screen.
/// </summary>
public sealed class SlidingControl : Component
{
    /// <summary>Seconds of the ease home.</summary>
    public const float SlideDuration = 0.4f;

    private readonly Action<float> applySlide;
    private readonly Action finishSlide;
    private RectTransform? sliding;
    private Vector2 slideStart;
    private Vector2 slideEnd;

    public SlidingControl()
    {
        // Made once for the component's life: the slide itself must not allocate per frame.
        applySlide = value => sliding!.AnchoredPosition = slideStart + ((slideEnd - slideStart) * value);
        finishSlide = () => sliding!.AnchoredPosition = slideEnd;
    }

    /// <summary>The rectangle that slides; without one the control does nothing.</summary>
    public RectTransform? RectTransform { get; set; }

    /// <summary>Horizontal offset, in canvas units, the element starts from.</summary>
    public float StartOffsetX { get; set; }

    /// <summary>Seconds the element waits at its start before sliding.</summary>
    public float Delay { get; set; }

    protected override void OnEnable()
    {
        // Disabling the component alone leaves its task running; a second slide beside it would fight it.
        StopAllTasks();
        StartTask(AnimateSlide());
    }

    private IEnumerator<Wait> AnimateSlide()
    {
        sliding = RectTransform;
        if (sliding is null)
        {
            yield break;
        }

        // Home is always x = 0, wherever the element was left: a slide cut short never shifts the next one.
        slideEnd = new Vector2(0f, sliding.AnchoredPosition.Y);
        slideStart = slideEnd + new Vector2(StartOffsetX, 0f);
        sliding.AnchoredPosition = slideStart;
        yield return Wait.Seconds(Delay);

        var calculator = new EasyKeyframeCalculator(0f);
        calculator.AddKeyframe(EasingMode.EaseOut, 1f, SlideDuration);
        IEnumerator<Wait> slide = KeyframeAnimation.Run(Time, calculator, applySlide, finishSlide);
        while (slide.MoveNext())
        {
            yield return slide.Current;
        }
    }
}
