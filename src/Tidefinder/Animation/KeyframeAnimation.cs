using Tidefinder.Engine;

namespace Tidefinder.Animation;

/// <summary>
/// The one way every animated element is driven: a frame task that feeds a calculator the game time
/// since the task began and applies its value.
/// <para>
/// The first step runs in the frame the task starts and already adds that frame's time, so the first
/// value shown is one frame into the animation. The frame whose time reaches the end of the last
/// segment shows its clamped target and sets <see cref="EasyKeyframeCalculator.Finished"/>; the next
/// frame calls <c>finish</c> (which applies the final value, in whatever the value drives) and ends.
/// </para>
/// </summary>
public static class KeyframeAnimation
{
    /// <summary>
    /// The routine to hand to <see cref="Component.StartTask"/>. The calculator comes with its keyframes
    /// added. The delegates are made once per animation, so a running animation allocates nothing.
    /// </summary>
    public static IEnumerator<Wait> Run(Time time, EasyKeyframeCalculator calculator, Action<float> apply, Action finish)
    {
        // Checked here rather than inside the iterator, so a bad call fails where it is made.
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(calculator);
        ArgumentNullException.ThrowIfNull(apply);
        ArgumentNullException.ThrowIfNull(finish);
        return Drive(time, calculator, apply, finish);
    }

    private static IEnumerator<Wait> Drive(Time time, EasyKeyframeCalculator calculator, Action<float> apply, Action finish)
    {
        float elapsed = 0f;
        while (!calculator.Finished)
        {
            elapsed += time.DeltaTime;
            apply(calculator.ValueAtTime(elapsed));
            yield return Wait.NextFrame;
        }

        finish();
    }
}
