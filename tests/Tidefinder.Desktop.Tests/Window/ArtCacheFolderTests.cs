/*
 * Checks which art folder ForUser picks from XDG_CACHE_HOME, handing it a lookup function so that
 * the real environment is not touched. On Windows and macOS the test returns early and passes.
 */
using Tidefinder.Desktop.Host;

namespace Tidefinder.Desktop.Tests.Window;

public sealed class ArtCacheFolderTests
{
    [Fact]
    public void AnAbsoluteXdgCacheFolderHoldsTheArtAndARelativeOneIsIgnored()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return;
        }

        string absolute = Path.Combine(Path.GetTempPath(), "xdg-cache");
        string home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);

        Assert.Equal(Path.Combine(absolute, "Tidefinder", "art"), ArtCacheFolder.ForUser(name => name == "XDG_CACHE_HOME" ? absolute : null));
        // A relative value gives the same result as an unset one: .cache under the user's home.
        Assert.Equal(Path.Combine(home, ".cache", "Tidefinder", "art"), ArtCacheFolder.ForUser(name => name == "XDG_CACHE_HOME" ? "relative/cache" : null));
        Assert.Equal(Path.Combine(home, ".cache", "Tidefinder", "art"), ArtCacheFolder.ForUser(_ => null));
    }
}
