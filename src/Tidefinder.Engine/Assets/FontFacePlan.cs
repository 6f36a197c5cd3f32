using SkiaSharp;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// One face on its way into the atlas: which charset characters it has, each distinct glyph's
/// advance and padded box, and its kerning. Characters that share a glyph share one box.
/// The face's missing-glyph box is always the last one.
/// </summary>
internal sealed class FontFacePlan : IDisposable
{
    // Kerning is read for ASCII pairs only: every text the game shows is English, and the typeface
    // answers pair by pair, so each extra character costs a whole row and column of lookups at start-up.
    private const char FirstKerned = '!';
    private const char LastKerned = '~';
    private const char MissingStandIn = '?';

    private readonly SKTypeface typeface;
    private readonly SKFont font;
    private readonly bool isBold;
    private readonly int baseSize;
    private readonly char[] characters;
    private readonly int[] glyphOfCharacter;
    private readonly ushort[] glyphIds;
    private readonly float[] advances;
    private readonly (int Width, int Height)[] _boxes;
    private readonly (int X, int Y)[] boxOffsets;
    private readonly Dictionary<(char Left, char Right), float> kerning = [];

    public FontFacePlan(SKTypeface typeface, bool isBold, bool fakeBold, FontAtlasOptions options)
    {
        this.typeface = typeface;
        this.isBold = isBold;
        baseSize = options.BaseSize;
        font = new SKFont(typeface, options.BaseSize)
        {
            Subpixel = true,
            Hinting = SKFontHinting.None,
            LinearMetrics = true,
            Edging = SKFontEdging.Antialias,
            Embolden = fakeBold,
        };

        char[] wanted = [.. options.Charset.Distinct()];
        var ids = new ushort[wanted.Length];
        font.GetGlyphs(wanted, ids);

        var kept = new List<char>(wanted.Length);
        var keptGlyph = new List<int>(wanted.Length);
        var unique = new List<ushort>(wanted.Length + 1);
        var indexOfId = new Dictionary<ushort, int>();
        for (int i = 0; i < wanted.Length; i++)
        {
            if (ids[i] == 0)
            {
                continue;
            }

            if (!indexOfId.TryGetValue(ids[i], out int index))
            {
                index = unique.Count;
                indexOfId.Add(ids[i], index);
                unique.Add(ids[i]);
            }

            kept.Add(wanted[i]);
            keptGlyph.Add(index);
        }

        unique.Add(0);
        characters = [.. kept];
        glyphOfCharacter = [.. keptGlyph];
        glyphIds = [.. unique];
        advances = new float[glyphIds.Length];
        var bounds = new SKRect[glyphIds.Length];
        font.GetGlyphWidths(glyphIds, advances, bounds, null);

        _boxes = new (int, int)[glyphIds.Length];
        boxOffsets = new (int, int)[glyphIds.Length];
        int padding = options.Padding;
        for (int i = 0; i < glyphIds.Length; i++)
        {
            SKRect ink = bounds[i];
            if (ink.Width <= 0f || ink.Height <= 0f)
            {
                continue;
            }

            int left = (int)MathF.Floor(ink.Left) - padding;
            int top = (int)MathF.Floor(ink.Top) - padding;
            int right = (int)MathF.Ceiling(ink.Right) + padding;
            int bottom = (int)MathF.Ceiling(ink.Bottom) + padding;
            _boxes[i] = (right - left, bottom - top);
            boxOffsets[i] = (left, top);
        }

        ReadKerning();
    }

    public ReadOnlySpan<(int Width, int Height)> Boxes => _boxes;

    /// <summary>Rasterises every inked glyph of the face at its packed place, in one text-blob draw.</summary>
    public void Draw(SKCanvas canvas, SKPaint paint, ReadOnlySpan<(int X, int Y)> positions)
    {
        var ids = new List<ushort>(glyphIds.Length);
        var pens = new List<SKPoint>(glyphIds.Length);
        for (int i = 0; i < glyphIds.Length; i++)
        {
            if (_boxes[i].Width == 0)
            {
                continue;
            }

            ids.Add(glyphIds[i]);
            pens.Add(new SKPoint(positions[i].X - boxOffsets[i].X, positions[i].Y - boxOffsets[i].Y));
        }

        if (ids.Count == 0)
        {
            return;
        }

        using var builder = new SKTextBlobBuilder();
        builder.AddPositionedRun(ids.ToArray(), font, pens.ToArray());
        using SKTextBlob? blob = builder.Build();
        if (blob is not null)
        {
            canvas.DrawText(blob, 0f, 0f, paint);
        }
    }

    public FontFace BuildFace(ReadOnlySpan<(int X, int Y)> positions, int atlasWidth, int atlasHeight)
    {
        var glyphs = new Glyph[glyphIds.Length];
        for (int i = 0; i < glyphs.Length; i++)
        {
            (int w, int h) = _boxes[i];
            if (w == 0)
            {
                glyphs[i] = Glyph.Blank(advances[i]);
                continue;
            }

            (int x, int y) = positions[i];
            glyphs[i] = new Glyph(
                advances[i],
                boxOffsets[i].X,
                boxOffsets[i].Y,
                w,
                h,
                x,
                y,
                (float)x / atlasWidth,
                (float)y / atlasHeight,
                (float)(x + w) / atlasWidth,
                (float)(y + h) / atlasHeight);
        }

        var byCharacter = new Dictionary<char, Glyph>(characters.Length);
        for (int i = 0; i < characters.Length; i++)
        {
            byCharacter[characters[i]] = glyphs[glyphOfCharacter[i]];
        }

        // A font whose missing-glyph outline is empty would make gaps invisible; a question mark is
        // the next best thing to a box.
        Glyph missing = glyphs[^1];
        if (missing.IsEmpty && byCharacter.TryGetValue(MissingStandIn, out Glyph standIn))
        {
            missing = standIn;
        }

        SKFontMetrics metrics = font.Metrics;
        var faceMetrics = new FontMetrics(baseSize, -metrics.Ascent, metrics.Descent, metrics.Leading);
        return new FontFace(typeface.FamilyName, isBold, faceMetrics, byCharacter, missing, kerning);
    }

    public void Dispose() => font.Dispose();

    private static bool IsKerned(char c) => c is >= FirstKerned and <= LastKerned;

    // The typeface answers kerning for consecutive glyph pairs of a sequence, so one call per left-hand
    // glyph over "L a L b L c ..." reads that glyph's whole row of pairs.
    private void ReadKerning()
    {
        if (!typeface.HasGetKerningPairAdjustments || typeface.UnitsPerEm <= 0)
        {
            return;
        }

        var kerned = new List<int>();
        for (int i = 0; i < characters.Length; i++)
        {
            if (IsKerned(characters[i]))
            {
                kerned.Add(i);
            }
        }

        var sequence = new ushort[kerned.Count * 2];
        var adjustments = new int[sequence.Length];
        float scale = (float)baseSize / typeface.UnitsPerEm;
        foreach (int left in kerned)
        {
            ushort leftId = glyphIds[glyphOfCharacter[left]];
            for (int j = 0; j < kerned.Count; j++)
            {
                sequence[2 * j] = leftId;
                sequence[(2 * j) + 1] = glyphIds[glyphOfCharacter[kerned[j]]];
            }

            Array.Clear(adjustments);
            if (!typeface.GetKerningPairAdjustments(sequence, adjustments))
            {
                return;
            }

            for (int j = 0; j < kerned.Count; j++)
            {
                int adjustment = adjustments[2 * j];
                if (adjustment != 0)
                {
                    kerning[(characters[left], characters[kerned[j]])] = adjustment * scale;
                }
            }
        }
    }
}
