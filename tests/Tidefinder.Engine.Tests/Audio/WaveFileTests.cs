/*
 * Encodes one tiny clip and reads the bytes back at the fixed offsets of a plain 44-byte WAVE
 * header, then decodes the data to compare it with the input.
 */
using System.Buffers.Binary;
using System.Text;
using Tidefinder.Engine.Audio;

namespace Tidefinder.Engine.Tests.Audio;

public sealed class WaveFileTests
{
    [Fact]
    public void AClipEncodesAsAMono16BitWaveWhoseDataIsItsSamples()
    {
        // Includes both ends of the 16-bit range and values either side of zero, where sign or
        // byte-order mistakes would show.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234];
        var clip = new AudioClip("tiny", samples, 22050);

        byte[] bytes = WaveFile.Encode(clip);

        Assert.Equal(44 + (samples.Length * 2), bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: 44 + 12 = 56 in total, so 48 is stored.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        // Format 1 is uncompressed PCM; the next field is the channel count.
        Assert.Equal((short)1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal((short)1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: 22050 frames of one 2-byte sample.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal((short)16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));

        var decoded = new short[samples.Length];
        for (int i = 0; i < decoded.Length; i++)
        {
            decoded[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (i * 2)));
        }

        Assert.Equal(samples, decoded);
    }
}
