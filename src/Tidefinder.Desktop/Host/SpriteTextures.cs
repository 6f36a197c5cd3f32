using System.Runtime.Intrinsics;
using Raylib_cs;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// Uploads sprite pictures to the GPU the first time they are drawn, and again whenever a sprite's
/// picture is replaced (a change of screen density re-rasterises the art). Pictures arrive with
/// straight alpha and are premultiplied on the way up: filtering and mipmaps then average colours
/// weighted by coverage, so edges stay clean at every size instead of picking up the black of the
/// transparent texels around them. The view is blended premultiplied to match. Once a picture is on the
/// GPU its CPU copy is released: nothing reads it again, and a re-raster brings new pixels anyway.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private const int Opaque = 255;

    private readonly List<SpriteTexture> uploaded = [];
    private readonly HashSet<string> failed = new(StringComparer.Ordinal);
    private readonly ILog log;
    private byte[] scratch = [];

    public SpriteTextures(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
    }

    /// <summary>
    /// The GL texture that shows <paramref name="sprite"/> as its picture is now, uploading it if needed;
    /// 0 when the sprite has no picture yet or the upload failed (the caller then draws nothing).
    /// </summary>
    public uint TextureFor(Sprite sprite)
    {
        SpriteTexture? current = sprite.BackendTexture as SpriteTexture;
        if (current is not null && current.Version == sprite.ImageVersion)
        {
            return current.Texture.Id;
        }

        PixelBuffer? image = sprite.Image;
        if (image is null)
        {
            return 0;
        }

        if (current is not null)
        {
            Raylib.UnloadTexture(current.Texture);
            if (!TryUpload(sprite, image, out Texture2D replaced))
            {
                uploaded.Remove(current);
                sprite.BackendTexture = null;
                return 0;
            }

            current.Texture = replaced;
            current.Version = sprite.ImageVersion;
            sprite.ReleaseImage();
            return replaced.Id;
        }

        if (!TryUpload(sprite, image, out Texture2D texture))
        {
            return 0;
        }

        var made = new SpriteTexture(sprite, texture, sprite.ImageVersion);
        sprite.BackendTexture = made;
        uploaded.Add(made);
        sprite.ReleaseImage();
        return texture.Id;
    }

    /// <summary>
    /// Lets go of the upload buffer, which is as large as the largest picture uploaded so far: after the
    /// art is rasterised again, the next uploads size it for the new pictures instead.
    /// </summary>
    public void ReleaseScratch() => scratch = [];

    /// <summary>Frees every texture; the sprites forget theirs, so a later draw would upload a new raster.</summary>
    public void Dispose()
    {
        foreach (SpriteTexture texture in uploaded)
        {
            Raylib.UnloadTexture(texture.Texture);
            texture.Owner.BackendTexture = null;
        }

        uploaded.Clear();
    }

    /// <summary>Straight-alpha RGBA8 to premultiplied, rounding to the nearest byte.</summary>
    public static void Premultiply(ReadOnlySpan<byte> straight, Span<byte> premultiplied)
    {
        if (premultiplied.Length < straight.Length)
        {
            throw new ArgumentException("The destination is smaller than the picture.", nameof(premultiplied));
        }

        // Four texels at a time: each channel times its texel's alpha, divided by 255 to the nearest
        // byte exactly as below (an opaque or clear texel comes out the same), alpha left as it is. The
        // font's atlas, a million texels nearly all of them partly covered, is uploaded before the first frame.
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            Vector128<byte> alphas = Vector128.Create((byte)3, 3, 3, 3, 7, 7, 7, 7, 11, 11, 11, 11, 15, 15, 15, 15);
            Vector128<byte> alphaLanes = Vector128.Create(0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, (byte)255);
            for (; i + Vector128<byte>.Count <= straight.Length; i += Vector128<byte>.Count)
            {
                Vector128<byte> texels = Vector128.Create(straight.Slice(i, Vector128<byte>.Count));
                Vector128<byte> alpha = Vector128.Shuffle(texels, alphas);
                Vector128<byte> scaled = Vector128.Narrow(
                    Divide255(Vector128.WidenLower(texels) * Vector128.WidenLower(alpha)),
                    Divide255(Vector128.WidenUpper(texels) * Vector128.WidenUpper(alpha)));
                Vector128.ConditionalSelect(alphaLanes, texels, scaled).CopyTo(premultiplied.Slice(i, Vector128<byte>.Count));
            }
        }

        // Most texels of sprite art are either fully opaque or fully clear: those two skip the arithmetic.
        for (; i + 3 < straight.Length; i += PixelBuffer.BytesPerPixel)
        {
            int alpha = straight[i + 3];
            if (alpha == Opaque)
            {
                straight.Slice(i, PixelBuffer.BytesPerPixel).CopyTo(premultiplied.Slice(i, PixelBuffer.BytesPerPixel));
            }
            else if (alpha == 0)
            {
                premultiplied.Slice(i, PixelBuffer.BytesPerPixel).Clear();
            }
            else
            {
                premultiplied[i] = Scale(straight[i], alpha);
                premultiplied[i + 1] = Scale(straight[i + 1], alpha);
                premultiplied[i + 2] = Scale(straight[i + 2], alpha);
                premultiplied[i + 3] = (byte)alpha;
            }
        }
    }

    private static byte Scale(int channel, int alpha) => (byte)(((channel * alpha) + (Opaque / 2)) / Opaque);

    /// <summary>(product + 127) / 255 rounded down, for every product of two bytes, without a division.</summary>
    private static Vector128<ushort> Divide255(Vector128<ushort> product)
    {
        Vector128<ushort> rounded = product + Vector128.Create((ushort)(Opaque / 2));
        return (rounded + Vector128<ushort>.One + (rounded >>> 8)) >>> 8;
    }

    private bool TryUpload(Sprite sprite, PixelBuffer image, out Texture2D texture)
    {
        int length = MipChain.ByteCount(image.Width, image.Height);
        if (scratch.Length < length)
        {
            scratch = new byte[length];
        }

        Premultiply(image.Rgba, scratch);
        MipChain.Build(scratch.AsSpan(0, length), image.Width, image.Height);
        fixed (byte* pixels = scratch)
        {
            // Raylib copies the pixels into the texture; the image only borrows this buffer, so it is
            // never passed to UnloadImage (that would free managed memory).
            var borrowed = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = MipChain.LevelCount(image.Width, image.Height),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(borrowed);
        }

        if (texture.Id == 0)
        {
            if (failed.Add(sprite.Name))
            {
                log.Write(LogLevel.Error, $"The picture of sprite '{sprite.Name}' ({image.Width}×{image.Height}) could not be uploaded to the GPU; it is not drawn.");
            }

            return false;
        }

        // Sprites are rasterised for the view's density, so most draw near one texel per pixel; the
        // mipmaps uploaded with the picture keep the ones drawn small (particles, shrinking pickups)
        // from shimmering.
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return true;
    }
}
