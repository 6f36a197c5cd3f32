using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Tidefinder.Engine.Assets;

/// <summary>
/// What a sprite's SVG yields at one density, as the art cache keeps it: the root's size, pivot and
/// density, the traced outlines and the raster. On disk it is a small block of numbers, the raw pixels
/// and a SHA-256 of both and of the entry's key, so a torn or damaged file, or one moved under another
/// sprite's name, is told from a good one before any of it is used.
/// The pixels are kept raw: reading them back is a plain copy, where a compressed entry would cost
/// more to unpack than the disk saves.
/// </summary>
internal sealed class CachedArt
{
    // The version goes up whenever the layout or what is stored changes meaning; older entries then read as stale.
    private const int FormatVersion = 1;
    private const uint Magic = 0x52414654; // "TFAR", little-endian
    private const int PreambleBytes = 12;
    private const int ChecksumBytes = 32;
    private const int MaxShapeCount = 4096;
    private const int MaxPointCount = 1 << 20;

    public CachedArt(Vector2 viewBoxSize, Vector2 pivot, float pixelsPerUnit, IReadOnlyList<Vector2[]> shapes, PixelBuffer image)
    {
        ViewBoxSize = viewBoxSize;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Shapes = shapes;
        Image = image;
    }

    public Vector2 ViewBoxSize { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector2 WorldSize => ViewBoxSize / PixelsPerUnit;

    public IReadOnlyList<Vector2[]> Shapes { get; }

    public PixelBuffer Image { get; }

    /// <summary>Writes the entry, made at <paramref name="density"/> for <paramref name="key"/>, to <paramref name="stream"/>, checksum last.</summary>
    public void WriteTo(Stream stream, string key, float density)
    {
        byte[] meta = EncodeMeta(density);
        Span<byte> preamble = stackalloc byte[PreambleBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(preamble, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(preamble[4..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(preamble[8..], meta.Length);

        using var checksum = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        checksum.AppendData(Encoding.UTF8.GetBytes(key));
        checksum.AppendData(preamble);
        checksum.AppendData(meta);
        checksum.AppendData(Image.Rgba);
        stream.Write(preamble);
        stream.Write(meta);
        stream.Write(Image.Rgba);
        stream.Write(checksum.GetHashAndReset());
    }

    /// <summary>
    /// Reads an entry written for <paramref name="key"/> at <paramref name="density"/>; null, with the reason, when
    /// the file is not one this version wrote, is cut short or damaged, belongs to another key, or holds a raster
    /// of another size than the density calls for.
    /// </summary>
    public static CachedArt? ReadFrom(Stream stream, string key, float density, out string? problem)
    {
        long length = stream.Length;
        Span<byte> preamble = stackalloc byte[PreambleBytes];
        if (length < PreambleBytes + ChecksumBytes || stream.ReadAtLeast(preamble, PreambleBytes, throwOnEndOfStream: false) < PreambleBytes)
        {
            problem = "it is cut short";
            return null;
        }

        if (BinaryPrimitives.ReadUInt32LittleEndian(preamble) != Magic || BinaryPrimitives.ReadInt32LittleEndian(preamble[4..]) != FormatVersion)
        {
            problem = "it was written by another version of the game";
            return null;
        }

        int metaLength = BinaryPrimitives.ReadInt32LittleEndian(preamble[8..]);
        if (metaLength <= 0 || metaLength > length - PreambleBytes - ChecksumBytes)
        {
            problem = "its header is damaged";
            return null;
        }

        byte[] meta = new byte[metaLength];
        stream.ReadExactly(meta);
        if (!TryDecodeMeta(meta, density, out Meta decoded))
        {
            problem = "its header is damaged or made for another density";
            return null;
        }

        long pixelLength = (long)decoded.Width * decoded.Height * PixelBuffer.BytesPerPixel;
        if (PreambleBytes + metaLength + pixelLength + ChecksumBytes != length)
        {
            problem = "it is cut short or has bytes to spare";
            return null;
        }

        byte[] rgba = new byte[pixelLength];
        stream.ReadExactly(rgba);
        Span<byte> stored = stackalloc byte[ChecksumBytes];
        stream.ReadExactly(stored);

        using var checksum = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        checksum.AppendData(Encoding.UTF8.GetBytes(key));
        checksum.AppendData(preamble);
        checksum.AppendData(meta);
        checksum.AppendData(rgba);
        Span<byte> computed = stackalloc byte[ChecksumBytes];
        checksum.GetHashAndReset(computed);
        if (!computed.SequenceEqual(stored))
        {
            problem = "its checksum does not match its contents (damaged, or another sprite's)";
            return null;
        }

        problem = null;
        return new CachedArt(decoded.ViewBox, decoded.Pivot, decoded.PixelsPerUnit, decoded.Shapes, new PixelBuffer(decoded.Width, decoded.Height, rgba));
    }

    private byte[] EncodeMeta(float density)
    {
        int points = 0;
        foreach (Vector2[] shape in Shapes)
        {
            points += shape.Length;
        }

        // density, viewBox, pivot, ppu, size, shape count, then each shape's count and points.
        byte[] meta = new byte[(6 * sizeof(float)) + (3 * sizeof(int)) + (Shapes.Count * sizeof(int)) + (points * 2 * sizeof(float))];
        var writer = new SpanWriter(meta);
        writer.Float(density);
        writer.Float(ViewBoxSize.X);
        writer.Float(ViewBoxSize.Y);
        writer.Float(Pivot.X);
        writer.Float(Pivot.Y);
        writer.Float(PixelsPerUnit);
        writer.Int(Image.Width);
        writer.Int(Image.Height);
        writer.Int(Shapes.Count);
        foreach (Vector2[] shape in Shapes)
        {
            writer.Int(shape.Length);
            foreach (Vector2 point in shape)
            {
                writer.Float(point.X);
                writer.Float(point.Y);
            }
        }

        return meta;
    }

    private static bool TryDecodeMeta(byte[] meta, float density, out Meta decoded)
    {
        decoded = default;
        var reader = new SpanReader(meta);
        if (!reader.Float(out float madeAt) || !reader.Float(out float viewBoxX) || !reader.Float(out float viewBoxY)
            || !reader.Float(out float pivotX) || !reader.Float(out float pivotY) || !reader.Float(out float pixelsPerUnit)
            || !reader.Int(out int width) || !reader.Int(out int height) || !reader.Int(out int shapeCount))
        {
            return false;
        }

        var viewBox = new Vector2(viewBoxX, viewBoxY);
        if (madeAt != density
            || !(viewBoxX > 0f && viewBoxY > 0f && pixelsPerUnit > 0f && float.IsFinite(pivotX) && float.IsFinite(pivotY))
            || (width, height) != SvgArt.RasterSize(viewBox, pixelsPerUnit, density)
            || shapeCount < 0 || shapeCount > MaxShapeCount)
        {
            return false;
        }

        var shapes = new Vector2[shapeCount][];
        for (int s = 0; s < shapeCount; s++)
        {
            if (!reader.Int(out int count) || count < 3 || count > MaxPointCount || count > reader.Remaining / (2 * sizeof(float)))
            {
                return false;
            }

            var shape = new Vector2[count];
            for (int i = 0; i < count; i++)
            {
                reader.Float(out float x);
                reader.Float(out float y);
                shape[i] = new Vector2(x, y);
            }

            shapes[s] = shape;
        }

        if (reader.Remaining != 0)
        {
            return false;
        }

        decoded = new Meta(viewBox, new Vector2(pivotX, pivotY), pixelsPerUnit, width, height, shapes);
        return true;
    }

    private readonly record struct Meta(Vector2 ViewBox, Vector2 Pivot, float PixelsPerUnit, int Width, int Height, Vector2[][] Shapes);

    private ref struct SpanWriter(Span<byte> target)
    {
        private readonly Span<byte> target = target;
        private int at;

        public void Float(float value)
        {
            BinaryPrimitives.WriteSingleLittleEndian(target[at..], value);
            at += sizeof(float);
        }

        public void Int(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(target[at..], value);
            at += sizeof(int);
        }
    }

    private ref struct SpanReader(ReadOnlySpan<byte> source)
    {
        private readonly ReadOnlySpan<byte> source = source;
        private int at;

        public readonly int Remaining => source.Length - at;

        public bool Float(out float value)
        {
            value = 0f;
            if (Remaining < sizeof(float))
            {
                return false;
            }

            value = BinaryPrimitives.ReadSingleLittleEndian(source[at..]);
            at += sizeof(float);
            return true;
        }

        public bool Int(out int value)
        {
            value = 0;
            if (Remaining < sizeof(int))
            {
                return false;
            }

            value = BinaryPrimitives.ReadInt32LittleEndian(source[at..]);
            at += sizeof(int);
            return true;
        }
    }
}
