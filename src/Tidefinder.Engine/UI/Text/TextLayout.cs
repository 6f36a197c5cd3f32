using System.Numerics;
using Tidefinder.Engine.Assets;

namespace Tidefinder.Engine.UI.Text;

/// <summary>
/// Lays out rich text for a label, in label units with y down from the layout box's top-left corner.
/// In order: parse the tags into runs; turn runs into items (glyphs with kerning, spaces, line breaks,
/// inline sprites); break items into lines at '\n' and, with word wrap, at the last breaking space that
/// keeps the line inside the box (splitting a word only when it alone is too wide); stack the lines
/// baseline to baseline, each as tall as the largest text on it; align the block in the box and every
/// line across it; then emit one quad per visible glyph and sprite.
/// An inline sprite is drawn as tall as the font size in effect, as wide as its aspect makes it, and
/// advances the pen by that width; it is centred on the middle of the font's ascent-to-descent band,
/// so a coin beside digits sits level with them. Vertical offsets move quads, never lines.
/// One layout serves one thread (the main one): it reuses its own scratch between calls, and a warm
/// call allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private const int TabWidthInSpaces = 4;
    private const float FallbackSpaceEm = 0.25f;
    private const float WrapTolerance = 1e-3f;
    private const char SoftHyphen = '\u00AD';
    private const char ZeroWidthSpace = '\u200B';

    private readonly FontFace regular;
    private readonly FontFace bold;
    private readonly IInlineSpriteSource? sprites;
    private readonly RichTextParser parser = new();
    private readonly RichTextRunList runs = new();
    private readonly GlyphRunBuffer measureScratch = new();
    private LayoutItem[] items = new LayoutItem[32];
    private int itemCount;
    private LineSpan[] lineSpans = new LineSpan[4];
    private int lineCount;

    public TextLayout(FontAtlas atlas, IInlineSpriteSource? sprites = null)
        : this(Validated(atlas).Regular, atlas.Bold, sprites)
    {
    }

    public TextLayout(FontFace regular, FontFace? bold = null, IInlineSpriteSource? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(regular);
        this.regular = regular;
        this.bold = bold ?? regular;
        this.sprites = sprites;
    }

    /// <summary>
    /// Lays out <paramref name="text"/> inside a box of size <paramref name="box"/> (label units) into
    /// <paramref name="output"/>, replacing what it held. An infinite box side means "as large as the
    /// text": alignment then happens inside the measured block, and word wrap never breaks.
    /// </summary>
    public void Layout(ReadOnlySpan<char> text, in TextStyle style, Vector2 box, GlyphRunBuffer output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Clear();
        if (text.IsEmpty || !(style.FontSize > 0f))
        {
            return;
        }

        parser.Parse(text, style, runs);
        BuildItems(text, output);
        float wrapWidth = style.WordWrap && float.IsFinite(box.X) ? Math.Max(0f, box.X) : float.PositiveInfinity;
        BreakLines(wrapWidth, style, text.Length);
        Place(style, box, output);
    }

    /// <summary>The size the text would take, wrapped to <paramref name="maxWidth"/> when the style wraps.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, in TextStyle style, float maxWidth = float.PositiveInfinity)
    {
        Layout(text, style, new Vector2(maxWidth, float.PositiveInfinity), measureScratch);
        return measureScratch.Size;
    }

    private static FontAtlas Validated(FontAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        return atlas;
    }

    private FontFace Face(bool isBold) => isBold ? bold : regular;

    private ref LayoutItem NewItem(LayoutItemKind kind, in TextRun run, int sourceIndex, FontFace face)
    {
        if (itemCount == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        float scale = run.FontSize / face.Metrics.BaseSize;
        ref LayoutItem item = ref items[itemCount++];
        item = default;
        item.Kind = kind;
        item.SourceIndex = sourceIndex;
        item.FontSize = run.FontSize;
        item.VerticalOffset = run.VerticalOffset;
        item.Bold = run.Bold;
        item.Ascent = face.Metrics.Ascent * scale;
        item.Descent = face.Metrics.Descent * scale;
        return ref item;
    }

    private void BuildItems(ReadOnlySpan<char> text, GlyphRunBuffer output)
    {
        itemCount = 0;
        foreach (ref readonly TextRun run in runs.Runs)
        {
            if (run.Kind == TextRunKind.Sprite)
            {
                AddSprite(text, run, output);
            }
            else
            {
                AddCharacters(text, run);
            }
        }
    }

    private void AddSprite(ReadOnlySpan<char> text, in TextRun run, GlyphRunBuffer output)
    {
        ReadOnlySpan<char> setName = text.Slice(run.NameStart, run.NameLength);
        if (sprites is null || !sprites.TryGetSprite(setName, run.SpriteIndex, out InlineSprite sprite) || !(sprite.Height > 0f) || !(sprite.Width > 0f))
        {
            output.CountMissingSprite();
            return;
        }

        FontFace face = Face(run.Bold);
        ref LayoutItem item = ref NewItem(LayoutItemKind.Sprite, run, run.Start, face);
        float height = run.FontSize;
        float width = height * sprite.Width / sprite.Height;
        float middle = (item.Ascent - item.Descent) * 0.5f;
        item.SpriteTop = -(middle + (height * 0.5f));
        item.SpriteWidth = width;
        item.SpriteHandle = sprite.Handle;
        item.Advance = width;
        item.Ascent = Math.Max(item.Ascent, -item.SpriteTop);
        item.Descent = Math.Max(item.Descent, item.SpriteTop + height);
    }

    private void AddCharacters(ReadOnlySpan<char> text, in TextRun run)
    {
        FontFace face = Face(run.Bold);
        float scale = run.FontSize / face.Metrics.BaseSize;
        float spaceAdvance = face.TryGetGlyph(' ', out Glyph space) ? space.Advance * scale : face.Metrics.BaseSize * FallbackSpaceEm * scale;
        int previous = -1;
        char previousChar = '\0';
        int end = run.Start + run.Length;
        for (int i = run.Start; i < end; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\r' or SoftHyphen:
                    continue;
                case '\n':
                    NewItem(LayoutItemKind.LineBreak, run, i, face);
                    previous = -1;
                    continue;
                case '\t':
                    ref LayoutItem tab = ref NewItem(LayoutItemKind.Space, run, i, face);
                    tab.Advance = spaceAdvance * TabWidthInSpaces;
                    tab.BreaksAfter = true;
                    previous = -1;
                    continue;
                case ZeroWidthSpace:
                    NewItem(LayoutItemKind.Space, run, i, face).BreaksAfter = true;
                    previous = -1;
                    continue;
            }

            bool known = face.TryGetGlyph(c, out Glyph glyph);
            bool isSpace = char.IsWhiteSpace(c) && (!known || glyph.IsEmpty);
            if (previous >= 0)
            {
                items[previous].Advance += face.GetKerning(previousChar, c) * scale;
            }

            ref LayoutItem item = ref NewItem(isSpace ? LayoutItemKind.Space : LayoutItemKind.Glyph, run, i, face);
            if (isSpace)
            {
                item.Advance = known ? glyph.Advance * scale : spaceAdvance;
                item.BreaksAfter = FontCharset.IsBreakingSpace(c);
            }
            else
            {
                item.Glyph = known ? glyph : face.Missing;
                item.Advance = item.Glyph.Advance * scale;
            }

            previous = itemCount - 1;
            previousChar = c;
        }
    }

    // Greedy breaking. breakAt is the first item after the line's last breaking space (-1 when none);
    // the widths beside it are the pen there and the line's width without the spaces before it, so a
    // wrap can cut there without walking back.
    private void BreakLines(float wrapWidth, in TextStyle style, int sourceLength)
    {
        lineCount = 0;
        float styleScale = style.FontSize / Face(style.Bold).Metrics.BaseSize;
        float lastAscent = Face(style.Bold).Metrics.Ascent * styleScale;
        float lastDescent = Face(style.Bold).Metrics.Descent * styleScale;
        int lineStart = 0;
        int lineSource = 0;
        float pen = 0f;
        float contentEnd = 0f;
        int breakAt = -1;
        float penAtBreak = 0f;
        float widthAtBreak = 0f;
        for (int i = 0; i < itemCount; i++)
        {
            ref LayoutItem item = ref items[i];
            if (item.Kind == LayoutItemKind.LineBreak)
            {
                CloseLine(lineStart, i, lineSource, item.SourceIndex, contentEnd, item.Ascent, item.Descent);
                lastAscent = item.Ascent;
                lastDescent = item.Descent;
                lineStart = i + 1;
                lineSource = item.SourceIndex + 1;
                pen = contentEnd = 0f;
                breakAt = -1;
                continue;
            }

            bool hangs = item.Kind == LayoutItemKind.Space && item.BreaksAfter;
            if (!hangs && i > lineStart && pen + item.Advance > wrapWidth + WrapTolerance)
            {
                if (breakAt > lineStart)
                {
                    // Carry the words after the last space over, shifted back to the line's start.
                    CloseLine(lineStart, breakAt, lineSource, items[breakAt].SourceIndex, widthAtBreak, lastAscent, lastDescent);
                    for (int j = breakAt; j < i; j++)
                    {
                        items[j].X -= penAtBreak;
                    }

                    pen -= penAtBreak;
                    contentEnd -= penAtBreak;
                    lineStart = breakAt;
                }
                else
                {
                    // One word wider than the box: split it here.
                    CloseLine(lineStart, i, lineSource, item.SourceIndex, contentEnd, lastAscent, lastDescent);
                    pen = contentEnd = 0f;
                    lineStart = i;
                }

                lineSource = items[lineStart].SourceIndex;
                breakAt = -1;
            }

            item.X = pen;
            pen += item.Advance;
            if (hangs)
            {
                breakAt = i + 1;
                penAtBreak = pen;
                widthAtBreak = contentEnd;
            }
            else
            {
                contentEnd = pen;
            }

            lastAscent = item.Ascent;
            lastDescent = item.Descent;
        }

        CloseLine(lineStart, itemCount, lineSource, sourceLength, contentEnd, lastAscent, lastDescent);
    }

    private void CloseLine(int first, int end, int sourceStart, int sourceEnd, float width, float emptyAscent, float emptyDescent)
    {
        float ascent = 0f;
        float descent = 0f;
        for (int i = first; i < end; i++)
        {
            ascent = Math.Max(ascent, items[i].Ascent);
            descent = Math.Max(descent, items[i].Descent);
        }

        if (end == first)
        {
            ascent = emptyAscent;
            descent = emptyDescent;
        }

        if (lineCount == lineSpans.Length)
        {
            Array.Resize(ref lineSpans, lineSpans.Length * 2);
        }

        lineSpans[lineCount++] = new LineSpan(first, end, sourceStart, sourceEnd, width, ascent, descent);
    }

    private void Place(in TextStyle style, Vector2 box, GlyphRunBuffer output)
    {
        FontFace styleFace = Face(style.Bold);
        float gap = styleFace.Metrics.LineGap * style.FontSize / styleFace.Metrics.BaseSize;
        float width = 0f;
        float height = 0f;
        for (int i = 0; i < lineCount; i++)
        {
            width = Math.Max(width, lineSpans[i].Width);
            height += lineSpans[i].Ascent + lineSpans[i].Descent + (i > 0 ? gap : 0f);
        }

        float boxWidth = float.IsFinite(box.X) ? box.X : width;
        float boxHeight = float.IsFinite(box.Y) ? box.Y : height;
        float top = style.VerticalAlign switch
        {
            TextVerticalAlign.Middle => (boxHeight - height) * 0.5f,
            TextVerticalAlign.Bottom => boxHeight - height,
            _ => 0f,
        };

        float left = float.PositiveInfinity;
        float baseline = top;
        for (int i = 0; i < lineCount; i++)
        {
            ref readonly LineSpan line = ref lineSpans[i];
            baseline += line.Ascent + (i > 0 ? gap : 0f);
            float x = style.Align switch
            {
                TextAlign.Center => (boxWidth - line.Width) * 0.5f,
                TextAlign.Right => boxWidth - line.Width,
                _ => 0f,
            };

            left = Math.Min(left, x);
            int firstQuad = output.QuadCount;
            for (int j = line.First; j < line.End; j++)
            {
                EmitQuad(items[j], x, baseline, output);
            }

            output.AddLine(new TextLine(firstQuad, output.QuadCount - firstQuad, line.SourceStart, line.SourceEnd, x, baseline, line.Width, line.Ascent, line.Descent));
            baseline += line.Descent;
        }

        output.SetBlock(new Vector2(lineCount > 0 ? left : 0f, top), new Vector2(width, height));
    }

    private void EmitQuad(in LayoutItem item, float lineX, float baseline, GlyphRunBuffer output)
    {
        float x = lineX + item.X;
        float y = baseline - item.VerticalOffset;
        if (item.Kind == LayoutItemKind.Sprite)
        {
            output.AddQuad(new TextQuad(
                TextQuadKind.Sprite, x, y + item.SpriteTop, item.SpriteWidth, item.FontSize, 0f, 0f, 1f, 1f, item.SpriteHandle, item.FontSize, item.Bold, item.SourceIndex));
            return;
        }

        if (item.Kind != LayoutItemKind.Glyph || item.Glyph.IsEmpty)
        {
            return;
        }

        Glyph glyph = item.Glyph;
        float scale = item.FontSize / Face(item.Bold).Metrics.BaseSize;
        output.AddQuad(new TextQuad(
            TextQuadKind.Glyph,
            x + (glyph.OffsetX * scale),
            y + (glyph.OffsetY * scale),
            glyph.Width * scale,
            glyph.Height * scale,
            glyph.U0,
            glyph.V0,
            glyph.U1,
            glyph.V1,
            0,
            item.FontSize,
            item.Bold,
            item.SourceIndex));
    }
}
