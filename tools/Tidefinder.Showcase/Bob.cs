using System.Numerics;
using Tidefinder.Engine;

namespace Tidefinder.Showcase;

/// <summary>Bobs up and down on the spot, turning a little, stepped by a frame task.</summary>
internal sealed class Bob : Component
{
    private const float Height = 0.25f;
    private const float RadiansPerSecond = 2.4f;
    private const float DegreesPerSecond = 35f;

    protected override void Start() => StartTask(Float(Transform.LocalPosition));

    private IEnumerator<Wait> Float(Vector3 home)
    {
        while (true)
        {
            Transform.LocalPosition = home + new Vector3(0f, Height * MathF.Sin(Time.TimeSinceStart * RadiansPerSecond), 0f);
            Transform.LocalRotation = DegreesPerSecond * MathF.Sin(Time.TimeSinceStart);
            yield return Wait.NextFrame;
        }
    }
}
