namespace Tidefinder.Package;

/// <summary>One platform a player can install the game on, and how its package differs from the others.</summary>
internal sealed record Target(string Rid, string Executable, bool IsTarball, IReadOnlyList<string> Unused)
{
    public const string GameName = "Tidefinder";

    // The runtime ships these for debuggers, crash dumps, event tracing and the optional stand-alone
    // garbage collectors; the game never loads any of them, and a player has no use for them.
    private static readonly string[] LinuxUnused =
        ["createdump", "libmscordaccore.so", "libmscordbi.so", "libclrgc.so", "libclrgcexp.so", "libcoreclrtraceptprovider.so"];

    private static readonly string[] WindowsUnused =
        ["createdump.exe", "mscordaccore.dll", "mscordaccore_*.dll", "mscordbi.dll", "clrgc.dll", "clrgcexp.dll", "Microsoft.DiaSymReader.Native.*.dll"];

    private static readonly string[] MacUnused =
        ["createdump", "libmscordaccore.dylib", "libmscordbi.dylib", "libclrgc.dylib", "libclrgcexp.dylib"];

    public static readonly IReadOnlyList<Target> All =
    [
        new("linux-x64", "Tidefinder.Desktop", IsTarball: true, LinuxUnused),
        new("win-x64", "Tidefinder.Desktop.exe", IsTarball: false, WindowsUnused),
        new("osx-arm64", "Tidefinder.Desktop", IsTarball: true, MacUnused),
    ];

    public bool IsLinux => Rid.StartsWith("linux-", StringComparison.Ordinal);

    public bool IsWindows => Rid.StartsWith("win-", StringComparison.Ordinal);

    /// <summary>The folder every file of the archive sits in, so unpacking never scatters files.</summary>
    public string FolderName => $"{GameName}-{Rid}";

    public string ArchiveName => FolderName + (IsTarball ? ".tar.gz" : ".zip");

    public static Target? Find(string rid) => All.FirstOrDefault(target => target.Rid == rid);
}
