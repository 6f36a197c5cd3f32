using System.Runtime.CompilerServices;

namespace Tidefinder.Sim.Tests;

/// <summary>The repository's content folder beside these sources; test builds may live anywhere else.</summary>
internal static class RepositoryContent
{
    public static string Folder => Find();

    private static string Find([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "content"));
}
