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

    private readonly RectTransform sliding;
    private readonly float _startOffsetX;
    private readonly float _delay;
    private readonly Action<float> applySlide;
    private readonly Action finishSlide;
    private Vector2 slideStart;
    private Vector2 slideEnd;

    /// <param name="rectTransform">The rectangle that slides.</param>
    /// <param name="startOffsetX">Horizontal offset, in canvas units, the element starts from.</param>
    /// <param name="delay">Seconds the element waits at its start before sliding.</param>
    public SlidingControl(RectTransform rectTransform, float startOffsetX, float delay)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        sliding = rectTransform;
        this._startOffsetX = startOffsetX;
        this._delay = delay;

        // Made once for the component's life: the slide itself must not allocate per frame.
        applySlide = value => sliding.AnchoredPosition = slideStart + ((slideEnd - slideStart) * value);
        finishSlide = () => sliding.AnchoredPosition = slideEnd;
    }

    public RectTransform RectTransform => sliding;

    public float StartOffsetX => _startOffsetX;

    public float Delay => _delay;

    protected override void OnEnable()
    {
        // Disabling the component alone leaves its task running; a second slide beside it would fight it.
        StopAllTasks();
        StartTask(AnimateSlide());
    }

    private IEnumerator<Wait> AnimateSlide()
    {
        // Home is always x = 0, wherever the element was left: a slide cut short never shifts the next one.
        slideEnd = new Vector2(0f, sliding.AnchoredPosition.Y);
        slideStart = slideEnd + new Vector2(_startOffsetX, 0f);
        sliding.AnchoredPosition = slideStart;
        yield return Wait.Seconds(_delay);

        var calculator = new EasyKeyframeCalculator(0f);
        calculator.AddKeyframe(EasingMode.EaseOut, 1f, SlideDuration);
        IEnumerator<Wait> slide = KeyframeAnimation.Run(Time, calculator, applySlide, finishSlide);
        while (slide.MoveNext())
        {
            yield return slide.Current;
        }
    }
}
