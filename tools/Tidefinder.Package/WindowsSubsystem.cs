using System.Buffers.Binary;

namespace Tidefinder.Package;

/// <summary>
/// Marks the Windows executable as a windowed program, as the SDK does for a WinExe project. Built as a
/// console program (which the game stays, for its one-line messages elsewhere), it would open an empty
/// console window beside the game's own whenever a player double-clicks it.
/// </summary>
internal static class WindowsSubsystem
{
    private const ushort WindowsGui = 2;
    private const ushort WindowsConsole = 3;

    // Where the PE header's offset is kept, and where the subsystem sits in it: past the "PE\0\0"
    // signature (4 bytes), the file header (20) and the optional header's first 68 bytes, which are laid
    // out alike for 32- and 64-bit images.
    private const int HeaderOffsetField = 0x3C;
    private const int SubsystemOffset = 4 + 20 + 68;

    /// <exception cref="PackageException">The file is not a console program's PE image.</exception>
    public static void MakeWindowed(string executable)
    {
        byte[] image = File.ReadAllBytes(executable);
        if (image.Length < HeaderOffsetField + 4 || image[0] != 'M' || image[1] != 'Z')
        {
            throw new PackageException($"{executable} is not a Windows program.");
        }

        int header = BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(HeaderOffsetField));
        int field = header + SubsystemOffset;
        if (header < 0 || field + 2 > image.Length || BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(header)) != 0x00004550)
        {
            throw new PackageException($"{executable} has no PE header where its DOS header says.");
        }

        ushort subsystem = BinaryPrimitives.ReadUInt16LittleEndian(image.AsSpan(field));
        if (subsystem != WindowsConsole)
        {
            throw new PackageException($"{executable} has subsystem {subsystem}, not the console program the build makes.");
        }

        BinaryPrimitives.WriteUInt16LittleEndian(image.AsSpan(field), WindowsGui);
        File.WriteAllBytes(executable, image);
    }
}
