/*
 * Lays out a mono clip as a fixed 44-byte header followed by its samples, little-endian on any
 * machine. The array overload allocates exactly what EncodedSize reports and hands over to the
 * span overload, which does the writing. Callers bringing their own memory size it with
 * EncodedSize first.
 */
using System.Buffers.Binary;

namespace Tidefinder.Engine.Audio;

/// <summary>
/// A clip as the bytes of a 16-bit PCM RIFF/WAVE file: what a backend's stream decoder reads from memory,
/// and what a sound designer opens to listen to a synthesised clip.
/// </summary>
public static class WaveFile
{
    /// <summary>
    /// 12 bytes of RIFF header, 24 of format chunk and 8 of data chunk header; samples start right
    /// after.
    /// </summary>
    private const int HeaderSize = 44;
    private const short PcmFormat = 1;
    private const short Channels = 1;
    private const short BitsPerSample = 16;
    private const int BytesPerFrame = Channels * BitsPerSample / 8;

    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var bytes = new byte[EncodedSize(clip)];
        Encode(clip, bytes);
        return bytes;
    }

    public static int EncodedSize(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return HeaderSize + (clip.FrameCount * BytesPerFrame);
    }

    /// <summary>Writes into caller-owned memory (pinned or native, for decoders that keep pointing at it).</summary>
    public static void Encode(AudioClip clip, Span<byte> destination)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int dataSize = clip.FrameCount * BytesPerFrame;
        // Checked before the first write, so a short buffer stays untouched. A longer one is
        // accepted and its surplus bytes are left alone.
        if (destination.Length < HeaderSize + dataSize)
        {
            throw new ArgumentException($"Needs {HeaderSize + dataSize} bytes for clip '{clip.Name}'.", nameof(destination));
        }

        "RIFF"u8.CopyTo(destination);
        // Counts what follows this field, so 100 frames give 36 + 200 = 236.
        BinaryPrimitives.WriteInt32LittleEndian(destination[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(destination[8..]);
        "fmt "u8.CopyTo(destination[12..]);
        // Length of the format chunk's body, offsets 20 to 35.
        BinaryPrimitives.WriteInt32LittleEndian(destination[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(destination[20..], PcmFormat);
        BinaryPrimitives.WriteInt16LittleEndian(destination[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(destination[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(destination[28..], clip.SampleRate * BytesPerFrame);
        BinaryPrimitives.WriteInt16LittleEndian(destination[32..], BytesPerFrame);
        BinaryPrimitives.WriteInt16LittleEndian(destination[34..], BitsPerSample);
        "data"u8.CopyTo(destination[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[40..], dataSize);

        // Cut to exactly dataSize, so a sample beyond FrameCount throws instead of spilling into
        // the caller's remaining memory.
        Span<byte> data = destination.Slice(HeaderSize, dataSize);
        ReadOnlySpan<short> samples = clip.Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * BytesPerFrame)..], samples[i]);
        }
    }
}
