using System.Buffers;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Tidefinder.Desktop.Services;

/// <summary>
/// The HMAC-SHA256 each saved row carries, over its key, type and value under the per-install key. The
/// key name is part of the sealed message, so a row's value and seal copied onto another key fail too;
/// the name is length-prefixed so no two (key, type, value) triples ever seal the same bytes.
/// </summary>
internal static class RowSeal
{
    public const int Length = HMACSHA256.HashSizeInBytes;

    private const int StackLimit = 512;
    private const int FixedPart = sizeof(int) + sizeof(byte) + sizeof(int);

    public static void Compute(ReadOnlySpan<byte> installKey, string key, StoredValue value, Span<byte> seal)
    {
        var nameLength = Encoding.UTF8.GetByteCount(key);
        var total = FixedPart + nameLength;
        byte[]? rented = null;
        var message = total <= StackLimit ? stackalloc byte[StackLimit] : (rented = ArrayPool<byte>.Shared.Rent(total));
        try
        {
            var span = message[..total];
            BinaryPrimitives.WriteInt32BigEndian(span, nameLength);
            Encoding.UTF8.GetBytes(key, span.Slice(sizeof(int), nameLength));
            span[sizeof(int) + nameLength] = (byte)value.Kind;
            BinaryPrimitives.WriteInt32BigEndian(span[(sizeof(int) + nameLength + 1)..], value.Value);
            HMACSHA256.HashData(installKey, span, seal);
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    public static bool Verify(ReadOnlySpan<byte> installKey, string key, StoredValue value, ReadOnlySpan<byte> seal)
    {
        if (seal.Length != Length)
        {
            return false;
        }

        Span<byte> expected = stackalloc byte[Length];
        Compute(installKey, key, value, expected);

        // Constant time, so how far a forged seal matches is not visible in how long the check takes.
        return CryptographicOperations.FixedTimeEquals(expected, seal);
    }
}
