using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Showcase;

/// <summary>Rocks the coin and hands the tilt to its gold material the way the game's gold overlay does.</summary>
internal sealed class Tilt : Component
{
    public const string GoldShader = "gold";

    private const float MaxDegrees = 10f;
    private const float RadiansPerSecond = 1.3f;

    private SpriteRenderer? renderer;

    protected override void Awake() => renderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        float angle = MaxDegrees * MathF.Sin(Time.TimeSinceStart * RadiansPerSecond);
        Transform.LocalRotation = angle;
        renderer?.Material?.SetFloat("_Distortion", (angle / 20f) + 0.5f);
    }
}
