using BenchmarkDotNet.Attributes;
using Tidefinder.Engine.Assets;
using Tidefinder.Testing;

namespace Tidefinder.Bench;

/// <summary>
/// What the art costs at start-up and when the window's density changes: loading and rasterising every
/// SVG of the content folder, and re-rasterising an already loaded set. The densities are the default
/// 540-pixel-wide view (54 px per unit), the art's own 100, and a large HiDPI view (216).
/// </summary>
[MemoryDiagnoser]
public class ArtBenchmarks
{
    private string sprites = string.Empty;
    private SpriteRegistry? loaded;
    private bool flip;

    [Params(54f, 100f, 216f)]
    public float Density { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        sprites = RepositoryContent.Sprites;
        loaded = SpriteRegistry.Load(sprites, Density);
    }

    [GlobalCleanup]
    public void Cleanup() => loaded?.Dispose();

    [Benchmark]
    public int LoadWholeArtSet()
    {
        using var registry = SpriteRegistry.Load(sprites, Density);
        return registry.Sprites.Count;
    }

    [Benchmark]
    public bool RerasteriseWholeArtSet()
    {
        // Alternating between two densities far enough apart that every call really re-rasterises.
        flip = !flip;
        return loaded!.Rasterise(flip ? Density * 2f : Density);
    }
}
