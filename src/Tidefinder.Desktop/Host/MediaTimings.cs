/*
 * Holds the times and counts its caller measured while loading media, and formats them as one log
 * line.
 */
using System.Globalization;

namespace Tidefinder.Desktop.Host;

/// <summary>What loading the game's media cost, for the start-up line in the log.</summary>
internal readonly record struct MediaTimings(
    TimeSpan Art,
    int SpriteCount,
    int SpritesFromCache,
    float PixelsPerUnit,
    TimeSpan Font,
    TimeSpan Sounds,
    int ClipCount,
    TimeSpan Total)
{
    /// <summary>
    /// The rasterised count is the remainder: 40 sprites with 30 from the cache give 10. Invariant
    /// culture keeps 12.5 px/unit from becoming 12,5 on some locales.
    /// </summary>
    public string Describe() => string.Create(
        CultureInfo.InvariantCulture,
        $"media {Total.TotalMilliseconds:0} ms: {SpriteCount} sprites at {PixelsPerUnit:0.#} px/unit in {Art.TotalMilliseconds:0} ms ({SpritesFromCache} from the art cache, {SpriteCount - SpritesFromCache} rasterised), font in {Font.TotalMilliseconds:0} ms, {ClipCount} sounds synthesised in {Sounds.TotalMilliseconds:0} ms, side by side");
}
