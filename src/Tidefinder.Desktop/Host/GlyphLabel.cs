using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI.Text;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// A line or block of rich text on the screen, drawn from the font's glyph picture: each laid-out glyph
/// becomes one screen-space item cut from it with the label's text material, each inline picture one
/// item with its own sprite. Label units are game-view pixels, y down, from the top-left corner of
/// <see cref="Box"/> placed at <see cref="Position"/>. The text is laid out again only when the text,
/// style or box changes, into buffers the label keeps, so a counter updated every frame allocates nothing.
/// </summary>
internal sealed class GlyphLabel : Component, IRenderSource
{
    private const int InitialCapacity = 32;

    private readonly GlyphRunBuffer run = new();
    private char[] text = new char[InitialCapacity];
    private int textLength;
    private bool dirty = true;
    private GameFont? font;
    private InlineSpriteTable? inlineSprites;
    private TextLayout? layout;
    private TextStyle _style = new(32f);
    private Vector2 _box = new(float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>Tint of the glyphs (the fill); its alpha fades the whole label, pictures included.</summary>
    public Color Color { get; set; } = Color.White;

    public int SortOrder { get; set; }

    /// <summary>The text material (outline, shadow); null draws plain glyphs with the default shader.</summary>
    public Material? Material { get; set; }

    /// <summary>Top-left corner of the layout box, in game-view pixels.</summary>
    public Vector2 Position { get; set; }

    public TextStyle Style
    {
        get => _style;
        set
        {
            if (value != _style)
            {
                _style = value;
                dirty = true;
            }
        }
    }

    /// <summary>The layout box in view pixels; an infinite side lets the text take what it needs.</summary>
    public Vector2 Box
    {
        get => _box;
        set
        {
            if (value != _box)
            {
                _box = value;
                dirty = true;
            }
        }
    }

    /// <summary>The laid-out block's size, as of the last layout.</summary>
    public Vector2 MeasuredSize => run.Size;

    public void SetFont(GameFont gameFont, InlineSpriteTable? sprites)
    {
        ArgumentNullException.ThrowIfNull(gameFont);
        font = gameFont;
        inlineSprites = sprites;
        layout = new TextLayout(gameFont.Regular, gameFont.Bold, sprites);
        dirty = true;
    }

    /// <summary>Copies <paramref name="value"/> in; the same text again changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(text.AsSpan(0, textLength)))
        {
            return;
        }

        if (value.Length > text.Length)
        {
            text = new char[Math.Max(value.Length, text.Length * 2)];
        }

        value.CopyTo(text);
        textLength = value.Length;
        dirty = true;
    }

    void IRenderSource.Render(RenderList list)
    {
        if (layout is null || font is null)
        {
            return;
        }

        if (dirty)
        {
            layout.Layout(text.AsSpan(0, textLength), _style, _box, run);
            dirty = false;
        }

        Color pictureTint = Color.White.WithAlpha(Color.A);
        ReadOnlySpan<TextQuad> quads = run.Quads;
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly TextQuad quad = ref quads[i];
            bool glyph = quad.Kind == TextQuadKind.Glyph;
            Sprite? sprite = glyph ? font.Glyphs : inlineSprites?[quad.SpriteHandle];
            var centre = new Vector2(Position.X + quad.X + (quad.Width * 0.5f), Position.Y + quad.Y + (quad.Height * 0.5f));
            list.Add(new RenderItem(Matrix3x2.CreateTranslation(centre), new Vector2(quad.Width, quad.Height), glyph ? Color : pictureTint, SortOrder, sprite)
            {
                Uv = new UvRect(quad.U0, quad.V0, quad.U1, quad.V1),
                Material = glyph ? Material : null,
                Space = RenderSpace.Screen,
            });
        }
    }
}
