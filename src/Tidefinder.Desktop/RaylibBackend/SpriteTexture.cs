using Raylib_cs;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Desktop.RaylibBackend;

/// <summary>
/// What the backend keeps in <see cref="Sprite.BackendTexture"/>: the GL texture that holds the sprite's
/// picture, the picture's part of it, and which <see cref="Sprite.ImageVersion"/> it was made from, so a
/// re-rasterised picture is noticed. A sprite on an atlas page shares the page's texture; one too large
/// for a page, or first drawn after the pages were made, has a texture of its own.
/// </summary>
internal sealed class SpriteTexture
{
    public SpriteTexture(Sprite owner, uint textureId, UvRect region, int version, Texture2D? ownTexture)
    {
        Owner = owner;
        TextureId = textureId;
        Region = region;
        Version = version;
        OwnTexture = ownTexture;
    }

    public Sprite Owner { get; }

    public uint TextureId { get; }

    /// <summary>The picture's rectangle in its texture, 0 to 1 across the texture each way.</summary>
    public UvRect Region { get; }

    public int Version { get; }

    /// <summary>The texture the sprite alone uses, unloaded with it; null on a page, which the pages' owner unloads.</summary>
    public Texture2D? OwnTexture { get; }
}
