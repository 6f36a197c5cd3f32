using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Showcase;

/// <summary>Sinks the rock into the sand and raises it again, with a splash each time it breaks the surface.</summary>
internal sealed class RiseFromSand : Component
{
    public const string SandShader = "sand_rise";

    private const float RiseSeconds = 0.7f;
    private const float StandSeconds = 1.6f;
    private const float SinkSeconds = 1.1f;
    private const float BuriedSeconds = 0.6f;

    private SpriteRenderer? renderer;

    public ParticleEmitter? Splash { get; set; }

    protected override void Awake() => renderer = GetComponent<SpriteRenderer>();

    protected override void Start() => StartTask(Cycle());

    private IEnumerator<Wait> Cycle()
    {
        while (true)
        {
            Splash?.Play();
            for (float t = 0f; t < RiseSeconds; t += Time.DeltaTime)
            {
                // Out fast, settling at the top: an ease-out on the way up.
                float eased = 1f - MathF.Pow(1f - (t / RiseSeconds), 3f);
                SetOffset(1f - eased);
                yield return Wait.NextFrame;
            }

            SetOffset(0f);
            yield return Wait.Seconds(StandSeconds);
            for (float t = 0f; t < SinkSeconds; t += Time.DeltaTime)
            {
                float eased = t / SinkSeconds;
                SetOffset(eased * eased);
                yield return Wait.NextFrame;
            }

            SetOffset(1f);
            yield return Wait.Seconds(BuriedSeconds);
        }
    }

    private void SetOffset(float offset) => renderer?.Material?.SetFloat("_Offset", offset);
}
