namespace Tidefinder.Desktop.Host;

/// <summary>
/// Where the rasterised art is kept between launches: the user's cache folder, which the system may
/// empty whenever it likes (on Linux <c>XDG_CACHE_HOME</c>, else <c>~/.cache</c>; on macOS
/// <c>~/Library/Caches</c>; on Windows the local application data folder), under <c>Tidefinder/art</c>.
/// Null when there is no such folder to name; the art is then made afresh each launch.
/// </summary>
internal static class ArtCacheFolder
{
    private const string XdgCacheVariable = "XDG_CACHE_HOME";

    public static string? ForUser(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string? root = CacheRoot(environment);
        return string.IsNullOrEmpty(root) ? null : Path.Combine(root, "Tidefinder", "art");
    }

    private static string? CacheRoot(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            return System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData, System.Environment.SpecialFolderOption.DoNotVerify);
        }

        string home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile, System.Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS())
        {
            return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Caches");
        }

        // The XDG folder rules say a relative value is to be ignored.
        string? xdg = environment(XdgCacheVariable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return xdg;
        }

        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache");
    }
}
