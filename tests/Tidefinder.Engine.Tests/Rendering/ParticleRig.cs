using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Rendering;

/// <summary>One emitter alone in a seeded headless scene, so everything in the render list is its particles.</summary>
internal sealed class ParticleRig
{
    /// <summary>Nothing moves, nothing dies and nothing is emitted unless a case says so.</summary>
    public static readonly ParticleSettings Still = new()
    {
        RatePerSecond = 0f,
        MaxParticles = 1000,
        Lifetime = ParticleRange.Constant(100f),
        StartSpeed = ParticleRange.Constant(0f),
        StartSize = ParticleRange.Constant(1f),
    };

    public ParticleRig(ParticleSettings settings, float frameSeconds = 1f / 60f, int seed = 0)
    {
        Harness = new SceneHarness(frameSeconds, new SeededRandom(seed));
        Object = Harness.Scene.CreateObject("effect");
        Emitter = Object.AddComponent<ParticleEmitter>();
        Emitter.Settings = settings;
    }

    public SceneHarness Harness { get; }

    public SceneObject Object { get; }

    public ParticleEmitter Emitter { get; }

    public RenderItem[] Drawn => Harness.Scene.RenderList.Items.ToArray();

    public Vector2[] Positions => Array.ConvertAll(Drawn, item => item.World.Translation);

    public void Step(int frames = 1) => Harness.Step(frames);

    public void StepSeconds(float seconds) => Harness.StepSeconds(seconds);
}
