using System.Numerics;
using System.Text;
using Raylib_cs;
using Tidefinder.Desktop.Services;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Desktop.RaylibBackend;

/// <summary>
/// Draws the house ad with raylib's primitives and its built-in font, straight into the window (call it
/// between the frame's last draw and the buffer swap). raylib's string overloads marshal a fresh UTF-8
/// copy on every call, so each text is encoded once into pinned memory and drawn from there.
/// </summary>
internal sealed unsafe class RaylibHouseAdCanvas : IHouseAdCanvas
{
    // raylib's pixel font is 10 pixels high. Drawn at whole multiples of that, every font pixel covers the
    // same number of screen pixels, so large text stays crisp instead of unevenly smeared.
    private const int FontBaseSize = 10;

    // The outline is one font pixel wide, drawn as copies in the eight directions around the text.
    private static readonly (int X, int Y)[] OutlineOffsets = [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)];

    private readonly Dictionary<string, byte[]> encoded = new(StringComparer.Ordinal);

    public void Fill(Rect area, Engine.Rendering.Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(area.X, area.Y, area.Width, area.Height), ToRaylib(color));

    public float MeasureText(string text, float size)
    {
        fixed (byte* bytes = Encode(text))
        {
            return Raylib.MeasureText((sbyte*)bytes, FontSize(size));
        }
    }

    public void Text(string text, Vector2 topLeft, float size, Engine.Rendering.Color color, Engine.Rendering.Color outline)
    {
        int fontSize = FontSize(size);
        int pixel = fontSize / FontBaseSize;
        int x = (int)MathF.Round(topLeft.X);
        int y = (int)MathF.Round(topLeft.Y);
        Raylib_cs.Color ring = ToRaylib(outline);
        fixed (byte* bytes = Encode(text))
        {
            foreach ((int dx, int dy) in OutlineOffsets)
            {
                Raylib.DrawText((sbyte*)bytes, x + (dx * pixel), y + (dy * pixel), fontSize, ring);
            }

            Raylib.DrawText((sbyte*)bytes, x, y, fontSize, ToRaylib(color));
        }
    }

    private byte[] Encode(string text)
    {
        if (!encoded.TryGetValue(text, out byte[]? bytes))
        {
            // Null-terminated, as the native side reads it.
            bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            encoded[text] = bytes;
        }

        return bytes;
    }

    // Rounded down, so a text sized to fit a width never comes out wider.
    private static int FontSize(float size) => FontBaseSize * Math.Max(1, (int)MathF.Floor(size / FontBaseSize));

    private static Raylib_cs.Color ToRaylib(Engine.Rendering.Color color)
    {
        color.ToBytes(out byte r, out byte g, out byte b, out byte a);
        return new Raylib_cs.Color(r, g, b, a);
    }
}
