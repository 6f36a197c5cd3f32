using System.Numerics;

namespace Tidefinder.Engine.UI.Text;

/// <summary>
/// The result of laying out one text: quads to draw, lines, and the measured size. Each label keeps
/// one and hands it to every layout; the arrays only grow, so re-laying out a counter every frame
/// allocates nothing once warm.
/// </summary>
public sealed class GlyphRunBuffer
{
    private const int InitialQuads = 16;
    private const int InitialLines = 2;

    private TextQuad[] _quads = new TextQuad[InitialQuads];
    private TextLine[] _lines = new TextLine[InitialLines];
    private int _quadCount;
    private int lineCount;

    public ReadOnlySpan<TextQuad> Quads => _quads.AsSpan(0, _quadCount);

    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, lineCount);

    /// <summary>The laid-out block's size: widest line by the lines' total height. What a layout group asks for.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The block's top-left corner inside the layout box, after alignment.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Sprite tags the sprite source could not answer; they take no room. A label may log this.</summary>
    public int MissingSprites { get; private set; }

    internal int QuadCount => _quadCount;

    public void Clear()
    {
        _quadCount = 0;
        lineCount = 0;
        Size = Vector2.Zero;
        Position = Vector2.Zero;
        MissingSprites = 0;
    }

    internal void AddQuad(in TextQuad quad)
    {
        if (_quadCount == _quads.Length)
        {
            Array.Resize(ref _quads, _quads.Length * 2);
        }

        _quads[_quadCount++] = quad;
    }

    internal void AddLine(in TextLine line)
    {
        if (lineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        _lines[lineCount++] = line;
    }

    internal void CountMissingSprite() => MissingSprites++;

    internal void SetBlock(Vector2 position, Vector2 size)
    {
        Position = position;
        Size = size;
    }
}
