using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Bench;

/// <summary>
/// A frame's walk over a busy tile's worth of sprites riding a parent that moves every frame, as the
/// beach scrolls: each object's world matrix redone, every sprite's item built, the list sorted.
/// </summary>
[MemoryDiagnoser]
public class RenderWalkBenchmarks
{
    private const float FrameSeconds = 1f / 60f;

    private readonly Scene scene = new(new SeededRandom(1));
    private Transform beach = null!;
    private float offset;

    [Params(23, 62)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var sprite = new Sprite("shell", 1f, 0.5f, new Vector2(0.5f, 0.2f), 100f, []);
        SceneObject root = scene.CreateObject("beach");
        beach = root.Transform;
        for (int i = 0; i < Sprites; i++)
        {
            SceneObject entity = scene.CreateObject("entity", root);
            entity.Transform.LocalPosition = new Vector3(i % 5, i / 5, 0f);
            entity.Transform.LocalRotation = i * 7f;
            SpriteRenderer renderer = entity.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortOrder = i % 3;
            renderer.FlipX = i % 2 == 0;
        }

        scene.Step(FrameSeconds);
    }

    [Benchmark]
    public int ScrolledFrame()
    {
        offset -= 0.01f;
        beach.LocalPosition = new Vector3(0f, offset, 0f);
        scene.Step(FrameSeconds);
        return scene.RenderList.Count;
    }
}
