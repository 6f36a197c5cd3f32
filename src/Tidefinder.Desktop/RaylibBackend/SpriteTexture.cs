using Raylib_cs;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Desktop.RaylibBackend;

/// <summary>
/// What the backend keeps in <see cref="Sprite.BackendTexture"/>: the GPU copy of the sprite's picture
/// and which <see cref="Sprite.ImageVersion"/> it was made from, so a re-rasterised picture is noticed.
/// </summary>
internal sealed class SpriteTexture
{
    public SpriteTexture(Sprite owner, Texture2D texture, int version)
    {
        Owner = owner;
        Texture = texture;
        Version = version;
    }

    public Sprite Owner { get; }

    public Texture2D Texture { get; set; }

    public int Version { get; set; }
}
