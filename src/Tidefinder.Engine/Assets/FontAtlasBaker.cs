using System.Diagnostics;
using SkiaSharp;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// Bakes the game's <see cref="FontAtlas"/> once at start-up from the system's sans-serif typeface.
/// In order: find the regular face (the named family, else the system default); then, for it and for
/// its bold (or the regular one thickened, when the family has none) at the same time, measure every
/// charset glyph, pack the boxes into a band of the texture, rasterise the band in a single draw and
/// turn its coverage into distance; last, stack the two bands into one texture.
/// Metrics come from unhinted, subpixel-positioned outlines, so advances scale cleanly to any label size.
/// </summary>
public static class FontAtlasBaker
{
    private const char ProbeCharacter = '0';

    public static FontBakeResult Bake(FontAtlasOptions? options = null) =>
        Bake(options ?? FontAtlasOptions.Default, FontTypefaceLookup.System);

    internal static FontBakeResult Bake(FontAtlasOptions options, FontTypefaceLookup lookup)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(lookup);
        options.Validate();
        var clock = Stopwatch.StartNew();
        try
        {
            return BakeWithTypefaces(options, lookup, clock);
        }
        catch (Exception fault) when (fault is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
        {
            return FontBakeResult.NoFont($"The font rasteriser could not start ({fault.GetType().Name}: {fault.Message}).", clock.Elapsed);
        }
    }

    private static FontBakeResult BakeWithTypefaces(FontAtlasOptions options, FontTypefaceLookup lookup, Stopwatch clock)
    {
        SKTypeface? regular = FindRegular(options.Family, lookup, out bool ownsRegular);
        if (regular is null)
        {
            return FontBakeResult.NoFont(
                $"No usable system font: '{options.Family}' matched nothing and the default typeface has no glyphs.",
                clock.Elapsed);
        }

        // The bold face's lookup and raster run beside the regular one's: each is a few milliseconds
        // of font-manager and rasteriser work, and they share nothing but the regular typeface, which
        // stays alive until both are done.
        Task<FontFaceRaster> boldBake = Task.Run(() => BakeBold(regular, lookup, options));
        FontFaceRaster? regularRaster = null;
        FontFaceRaster? boldRaster = null;
        try
        {
            regularRaster = FontFaceRaster.Bake(regular, null, isBold: false, fakeBold: false, options);
            boldRaster = boldBake.GetAwaiter().GetResult();
            FontAtlas atlas = Stack(regularRaster, boldRaster, options);
            TimeSpan elapsed = clock.Elapsed;
            string boldName = boldRaster.IsThickened ? "a thickened regular as bold" : "its bold";
            return FontBakeResult.Baked(
                atlas,
                $"Baked {regular.FamilyName} and {boldName} at {options.BaseSize} px into a {atlas.Width}×{atlas.Height} atlas in {elapsed.TotalMilliseconds:0} ms.",
                elapsed);
        }
        finally
        {
            // WaitAny does not rethrow: when the regular face failed, its fault is the one to report.
            Task.WaitAny(boldBake);
            if (boldBake.IsCompletedSuccessfully)
            {
                boldRaster ??= boldBake.Result;
            }

            regularRaster?.Dispose();
            boldRaster?.Dispose();
            if (ownsRegular)
            {
                regular.Dispose();
            }
        }
    }

    private static FontFaceRaster BakeBold(SKTypeface regular, FontTypefaceLookup lookup, FontAtlasOptions options)
    {
        SKTypeface? bold = FindBold(regular, lookup);
        return bold is null
            ? FontFaceRaster.Bake(regular, null, isBold: true, fakeBold: true, options)
            : FontFaceRaster.Bake(bold, bold, isBold: true, fakeBold: false, options);
    }

    private static FontAtlas Stack(FontFaceRaster regular, FontFaceRaster bold, FontAtlasOptions options)
    {
        int width = options.AtlasWidth;
        int height = regular.Height + bold.Height;
        var texels = new byte[width * height];
        regular.Texels.CopyTo(texels);
        bold.Texels.CopyTo(texels.AsSpan(regular.Height * width));
        float range = options.Mode == FontAtlasMode.SignedDistance ? 2f * options.Padding : 0f;
        return new FontAtlas(
            width,
            height,
            texels,
            options.Mode,
            range,
            regular.BuildFace(0, width, height),
            bold.BuildFace(regular.Height, width, height));
    }

    private static SKTypeface? FindRegular(string family, FontTypefaceLookup lookup, out bool owned)
    {
        SKTypeface? matched = lookup.MatchFamily(family, SKFontStyle.Normal);
        if (IsUsable(matched))
        {
            owned = true;
            return matched;
        }

        matched?.Dispose();
        owned = false;
        SKTypeface? fallback = lookup.DefaultTypeface();
        return IsUsable(fallback) ? fallback : null;
    }

    private static SKTypeface? FindBold(SKTypeface regular, FontTypefaceLookup lookup)
    {
        // Asking by the regular face's real family keeps the pair matched even when the requested
        // family was unknown and the system default stood in.
        SKTypeface? bold = lookup.MatchFamily(regular.FamilyName, SKFontStyle.Bold);
        if (IsUsable(bold) && bold!.IsBold && !ReferenceEquals(bold, regular))
        {
            return bold;
        }

        bold?.Dispose();
        return null;
    }

    private static bool IsUsable(SKTypeface? typeface)
    {
        if (typeface is null || typeface.GlyphCount <= 0)
        {
            return false;
        }

        using SKFont probe = typeface.ToFont();
        return probe.ContainsGlyph(ProbeCharacter);
    }
}
