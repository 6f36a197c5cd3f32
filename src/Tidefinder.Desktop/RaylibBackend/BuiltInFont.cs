using Raylib_cs;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;

namespace Tidefinder.Desktop.RaylibBackend;

/// <summary>
/// The font of last resort, for a machine without a usable system typeface: raylib's own small pixel
/// font, described as a coverage face (one face serves as regular and bold) with a copy of its picture,
/// so labels lay out and draw through the same text system as with the baked atlas. It is coarse when
/// scaled up, but every label stays readable. Needs the window's GL context, where raylib keeps that
/// font's texture.
/// </summary>
internal static unsafe class BuiltInFont
{
    private const string FamilyName = "raylib default";

    // The pixel font's glyph boxes are the full line: about four fifths above the baseline.
    private const float AscentShare = 0.8f;
    private const float LineGapShare = 0.2f;

    // raylib spaces these glyphs by their box width plus one pixel at the base size.
    private const float Spacing = 1f;

    private const char MissingCharacter = '?';

    public static (FontFace Face, Sprite Glyphs) Create()
    {
        Font font = Raylib.GetFontDefault();
        Raylib_cs.Image image = Raylib.LoadImageFromTexture(font.Texture);
        byte[] rgba;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            rgba = new byte[image.Width * image.Height * PixelBuffer.BytesPerPixel];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        int width = font.Texture.Width;
        int height = font.Texture.Height;
        float baseSize = font.BaseSize;
        float ascent = baseSize * AscentShare;
        var metrics = new FontMetrics(baseSize, ascent, baseSize - ascent, baseSize * LineGapShare);
        var glyphs = new Dictionary<char, Glyph>();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo info = font.Glyphs[i];
            Rectangle box = font.Recs[i];
            float advance = info.AdvanceX > 0 ? info.AdvanceX : box.Width + Spacing;
            glyphs[(char)info.Value] = new Glyph(
                advance,
                info.OffsetX,
                info.OffsetY - ascent,
                (int)box.Width,
                (int)box.Height,
                (int)box.X,
                (int)box.Y,
                box.X / width,
                box.Y / height,
                (box.X + box.Width) / width,
                (box.Y + box.Height) / height);
        }

        Glyph missing = glyphs.TryGetValue(MissingCharacter, out Glyph question) ? question : Glyph.Blank(baseSize * 0.5f);
        var face = new FontFace(FamilyName, isBold: false, metrics, glyphs, missing);
        var sprite = new Sprite(TextSystem.AtlasSpriteName, width / Sprite.DefaultPixelsPerUnit, height / Sprite.DefaultPixelsPerUnit);
        sprite.SetImage(new PixelBuffer(width, height, rgba));
        return (face, sprite);
    }
}
