/*
 * Bakes the font atlas once and looks up the regular and bold system typefaces separately, so
 * tests can compare the atlas with its source.
 */
using SkiaSharp;
using Tidefinder.Engine.Assets;

namespace Tidefinder.Engine.Tests.Text;

/// <summary>One bake of the real system font, shared by the atlas tests, with the typefaces it came from.</summary>
public sealed class BakedAtlasFixture : IDisposable
{
    public BakedAtlasFixture()
    {
        Result = FontAtlasBaker.Bake();
        RegularTypeface = SKFontManager.Default.MatchFamily("sans-serif") ?? SKTypeface.Default;
        // Falls back to the regular typeface when the family has no bold match, so both properties
        // can hold one object.
        BoldTypeface = SKFontManager.Default.MatchFamily(RegularTypeface.FamilyName, SKFontStyle.Bold) ?? RegularTypeface;
    }

    public FontBakeResult Result { get; }

    public FontAtlas Atlas => Result.Atlas ?? throw new InvalidOperationException("The bake found no font: " + Result.Message);

    public SKTypeface RegularTypeface { get; }

    public SKTypeface BoldTypeface { get; }

    public void Dispose()
    {
        // Keeps a shared typeface from being disposed twice.
        if (!ReferenceEquals(BoldTypeface, RegularTypeface))
        {
            BoldTypeface.Dispose();
        }

        RegularTypeface.Dispose();
    }
}
