using SkiaSharp;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// Where the baker gets its typefaces: the system's font manager, or, in tests, a machine with no fonts.
/// A matched typeface belongs to the caller; the default one is shared and never disposed.
/// </summary>
internal sealed record FontTypefaceLookup(Func<string, SKFontStyle, SKTypeface?> MatchFamily, Func<SKTypeface?> DefaultTypeface)
{
    public static FontTypefaceLookup System { get; } = new(
        (family, style) => SKFontManager.Default.MatchFamily(family, style),
        () => SKTypeface.Default);
}
