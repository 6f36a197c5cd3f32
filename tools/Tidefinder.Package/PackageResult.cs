using System.Globalization;

namespace Tidefinder.Package;

/// <summary>One archive made, with what a player downloads and what it unpacks to.</summary>
internal sealed record PackageResult(Target Target, string Archive, long ArchiveBytes, long UnpackedBytes, int Files)
{
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Target.Rid}: {Path.GetFileName(Archive)} {Mebibytes(ArchiveBytes)} MiB, unpacked {Mebibytes(UnpackedBytes)} MiB in {Files} files");

    private static string Mebibytes(long bytes) => (bytes / 1024.0 / 1024.0).ToString("0.0", CultureInfo.InvariantCulture);
}
