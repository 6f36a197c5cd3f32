using System.Runtime.InteropServices;
using Raylib_cs;
using Tidefinder.Desktop.Host;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;
using TextSystem = Tidefinder.Engine.UI.TextSystem;

namespace Tidefinder.Desktop.RaylibBackend;

/// <summary>
/// Puts sprite pictures on the GPU: the art's sprites packed together onto a few atlas pages when the
/// art arrives (and again whenever it is rasterised anew), so a frame binds a handful of textures rather
/// than one per sprite; any other sprite (the font's atlas, a picture made in code, a large one, see
/// <see cref="LargestPacked"/>) gets a texture of its own the first time it is drawn, or again when its
/// picture is replaced.
/// Pictures arrive with straight alpha and are premultiplied on the way up (see
/// <see cref="PremultipliedAlpha"/>); the view is blended premultiplied to match. Mipmaps are made on
/// the CPU (<see cref="MipChain"/>), a page's from the whole page, which its layout keeps true to each
/// sprite (<see cref="AtlasLayout"/>). Once a picture is on the GPU its CPU copy is released: nothing
/// reads it again, and a re-raster brings new pixels anyway. The font's atlas, a white picture whose
/// alpha is the glyphs, goes up as one channel, a quarter of its texels' bytes, when the text shader
/// is there to read it (it reads red, which in a white premultiplied picture is the alpha anyway).
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    /// <summary>Pages are this many texels each way at most (a last page only as tall as its rows).</summary>
    public const int PageSide = 2048;

    /// <summary>
    /// A sprite longer than this on either side, in world units (the view is 10 wide), keeps a texture of
    /// its own, uploaded when first drawn: such sprites (the beach tiles, the detectors of every skin) are
    /// most of the art's texels, only a few of them show at once, and most are never drawn in a session,
    /// so packing them would hold them all on the GPU for a saving of a draw call or two. Counted in
    /// units, the choice stays the same at every density.
    /// </summary>
    public const float LargestPacked = 9.5f;

    private readonly AtlasLayout layout = new(PageSide, PageSide);
    private readonly List<Texture2D> pages = [];
    private readonly List<SpriteTexture> uploaded = [];
    private readonly HashSet<string> failed = new(StringComparer.Ordinal);
    private readonly ILog log;
    private readonly bool glyphsAsOneChannel;

    // The upload buffer lives outside the managed heap, so letting go of it gives its pages straight
    // back; a managed one that large would stay committed until a full collection.
    private byte* scratch;
    private int scratchLength;

    /// <param name="glyphsAsOneChannel">
    /// Whether the font's atlas may go up as one channel: only when the text shader draws it, since any
    /// other shader would read the channel's alpha as opaque.
    /// </param>
    public SpriteTextures(ILog log, bool glyphsAsOneChannel)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.glyphsAsOneChannel = glyphsAsOneChannel;
    }

    /// <summary>How many atlas pages the last <see cref="Pack"/> made.</summary>
    public int PageCount => pages.Count;

    /// <summary>
    /// Packs every one of <paramref name="sprites"/> that holds a picture (up to <see cref="LargestPacked"/>) onto atlas pages, in place of
    /// whatever was uploaded before (its textures are freed). A page that fails to upload is logged and
    /// its sprites keep their pictures, to be uploaded one by one as they are drawn.
    /// </summary>
    public void Pack(IReadOnlyList<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        Dispose();
        Sprite[] pictured = [.. sprites.Where(sprite => sprite.Image is not null && Math.Max(sprite.Width, sprite.Height) <= LargestPacked)];
        (int, int)[] sizes = [.. pictured.Select(sprite => (sprite.Image!.Width, sprite.Image.Height))];
        AtlasPlacement[] placements = layout.Place(sizes, out int[] pageHeights);
        for (int page = 0; page < pageHeights.Length; page++)
        {
            MakePage(page, PageSide, pageHeights[page], pictured, placements);
        }

        // Sized for a whole page; the uploads one by one that may follow need far less.
        ReleaseScratch();
    }

    /// <summary>
    /// The GL texture that shows <paramref name="sprite"/> as its picture is now, and the picture's part of
    /// it in <paramref name="region"/>, uploading it on its own if needed; 0 when the sprite has no picture
    /// yet or the upload failed (the caller then draws nothing).
    /// </summary>
    public uint TextureFor(Sprite sprite, out UvRect region)
    {
        SpriteTexture? current = sprite.BackendTexture as SpriteTexture;
        if (current is not null && current.Version == sprite.ImageVersion)
        {
            region = current.Region;
            return current.TextureId;
        }

        region = UvRect.Full;
        PixelBuffer? image = sprite.Image;
        if (image is null)
        {
            return 0;
        }

        if (current is not null)
        {
            Forget(current);
        }

        bool oneChannel = glyphsAsOneChannel && string.Equals(sprite.Name, TextSystem.AtlasSpriteName, StringComparison.Ordinal);
        bool uploadedNow = TryUpload(image, image.Width, image.Height, oneChannel, out Texture2D texture);

        // Uploads one by one are few (the font's atlas, a picture made in code): their buffer is not kept.
        ReleaseScratch();
        if (!uploadedNow)
        {
            if (failed.Add(sprite.Name))
            {
                log.Write(LogLevel.Error, $"The picture of sprite '{sprite.Name}' ({image.Width}×{image.Height}) could not be uploaded to the GPU; it is not drawn.");
            }

            return 0;
        }

        Attach(new SpriteTexture(sprite, texture.Id, UvRect.Full, sprite.ImageVersion, texture));
        return texture.Id;
    }

    /// <summary>Frees every texture; the sprites forget theirs, so a later draw would upload a new raster.</summary>
    public void Dispose()
    {
        foreach (SpriteTexture texture in uploaded)
        {
            if (texture.OwnTexture is { } own)
            {
                Raylib.UnloadTexture(own);
            }

            texture.Owner.BackendTexture = null;
        }

        uploaded.Clear();
        foreach (Texture2D page in pages)
        {
            Raylib.UnloadTexture(page);
        }

        pages.Clear();
        ReleaseScratch();
    }

    private void MakePage(int page, int width, int height, Sprite[] pictured, AtlasPlacement[] placements)
    {
        int length = MipChain.ByteCount(width, height);
        EnsureScratch(length);

        // Texels no cell covers are never sampled for a sprite's own levels; clear keeps the smallest
        // levels, which mix cells, from picking up an earlier page's colours.
        var chain = new Span<byte>(scratch, length);
        Span<byte> level0 = chain[..(width * height * PixelBuffer.BytesPerPixel)];
        level0.Clear();
        for (int i = 0; i < pictured.Length; i++)
        {
            if (placements[i].Page == page)
            {
                AtlasPageImage.Write(level0, width, pictured[i].Image!, placements[i].X, placements[i].Y);
            }
        }

        MipChain.Build(chain, width, height);
        if (!TryUpload(null, width, height, oneChannel: false, out Texture2D texture))
        {
            log.Write(LogLevel.Error, $"An atlas page ({width}×{height}) could not be uploaded to the GPU; its sprites are uploaded one by one instead.");
            return;
        }

        pages.Add(texture);
        for (int i = 0; i < pictured.Length; i++)
        {
            if (placements[i].Page != page)
            {
                continue;
            }

            Sprite sprite = pictured[i];
            (int x, int y) = (placements[i].X, placements[i].Y);
            var region = new UvRect((float)x / width, (float)y / height, (float)(x + sprite.Image!.Width) / width, (float)(y + sprite.Image.Height) / height);
            Attach(new SpriteTexture(sprite, texture.Id, region, sprite.ImageVersion, ownTexture: null));
        }
    }

    private void EnsureScratch(int length)
    {
        if (scratchLength < length)
        {
            ReleaseScratch();
            scratch = (byte*)NativeMemory.Alloc((nuint)length);
            scratchLength = length;
        }
    }

    private void ReleaseScratch()
    {
        NativeMemory.Free(scratch);
        scratch = null;
        scratchLength = 0;
    }

    private void Attach(SpriteTexture texture)
    {
        texture.Owner.BackendTexture = texture;
        uploaded.Add(texture);
        texture.Owner.ReleaseImage();
    }

    private void Forget(SpriteTexture texture)
    {
        if (texture.OwnTexture is { } own)
        {
            Raylib.UnloadTexture(own);
        }

        uploaded.Remove(texture);
        texture.Owner.BackendTexture = null;
    }

    /// <summary>
    /// Uploads a mip chain: <paramref name="picture"/>'s, premultiplied and shrunk here (or only its
    /// alpha, when <paramref name="oneChannel"/>), or, when it is null, the one already made in the
    /// scratch buffer.
    /// </summary>
    private bool TryUpload(PixelBuffer? picture, int width, int height, bool oneChannel, out Texture2D texture)
    {
        int bytesPerTexel = oneChannel ? 1 : PixelBuffer.BytesPerPixel;
        int length = MipChain.ByteCount(width, height, bytesPerTexel);
        if (picture is not null)
        {
            EnsureScratch(length);
            var chain = new Span<byte>(scratch, length);
            if (oneChannel)
            {
                CopyAlpha(picture.Rgba, chain);
            }
            else
            {
                PremultipliedAlpha.Convert(picture.Rgba, chain);
            }

            MipChain.Build(chain, width, height, bytesPerTexel);
        }

        // Raylib copies the pixels into the texture; the image only borrows this buffer, so it is never
        // passed to UnloadImage (that would free it behind this class's back).
        var borrowed = new Image
        {
            Data = scratch,
            Width = width,
            Height = height,
            Mipmaps = MipChain.LevelCount(width, height),
            Format = oneChannel ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8,
        };
        texture = Raylib.LoadTextureFromImage(borrowed);

        if (texture.Id == 0)
        {
            return false;
        }

        // Sprites are rasterised for the view's density, so most draw near one texel per pixel; the
        // mipmaps uploaded with the picture keep the ones drawn small (particles, shrinking pickups)
        // from shimmering.
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return true;
    }

    private static void CopyAlpha(ReadOnlySpan<byte> rgba, Span<byte> alpha)
    {
        for (int i = 0, o = 3; o < rgba.Length; i++, o += PixelBuffer.BytesPerPixel)
        {
            alpha[i] = rgba[o];
        }
    }
}
