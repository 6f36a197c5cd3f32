using System.Security.Cryptography;

namespace Tidefinder.Desktop.Services;

/// <summary>
/// The random per-install key that seals saved rows, in a side file beside the database. Without it no
/// one can forge a row that verifies; losing it only makes old rows read as their defaults.
/// </summary>
internal static class InstallKey
{
    public const int Length = 32;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the key can be
    /// neither read nor made; the caller must then not write rows it could never verify again.
    /// </summary>
    public static byte[] LoadOrCreate(string path, out InstallKeyOrigin origin, out string? asidePath)
    {
        asidePath = null;
        origin = InstallKeyOrigin.Created;
        if (File.Exists(path))
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == Length)
            {
                origin = InstallKeyOrigin.Loaded;
                RestrictToOwner(path);
                return bytes;
            }

            asidePath = SaveFolder.AsideNameFor(path);
            File.Move(path, asidePath);
            origin = InstallKeyOrigin.ReplacedDamaged;
        }

        var key = CreateInMemory();
        Save(path, key);
        return key;
    }

    /// <summary>A fresh key not yet on disk, for a first start whose disk cannot take the file yet.</summary>
    public static byte[] CreateInMemory() => RandomNumberGenerator.GetBytes(Length);

    /// <summary>Writes a key made by <see cref="CreateInMemory"/>, owner-only from its first byte.</summary>
    public static void Save(string path, byte[] key)
    {
        AtomicFile.WriteAllBytes(path, key, OwnerOnly);
        RestrictToOwner(path);
    }

    private static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // A key copied in by hand (a restored home folder) may have come with wider permissions.
        if ((File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
        {
            File.SetUnixFileMode(path, OwnerOnly);
        }
    }
}
