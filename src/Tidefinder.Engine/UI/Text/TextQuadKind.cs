namespace Tidefinder.Engine.UI.Text;

public enum TextQuadKind
{
    /// <summary>A glyph from the font atlas: draw its UV rectangle.</summary>
    Glyph,

    /// <summary>An inline picture: draw the sprite behind <see cref="TextQuad.SpriteHandle"/>.</summary>
    Sprite,
}
