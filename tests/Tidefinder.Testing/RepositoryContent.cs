using System.Runtime.CompilerServices;

namespace Tidefinder.Testing;

/// <summary>
/// The content folder of the repository these sources were built in. Found from the sources rather than
/// from the build's output, which may lie anywhere.
/// </summary>
public static class RepositoryContent
{
    public static string Folder { get; } = Find();

    public static string Data => Path.Combine(Folder, "data");

    public static string Sprites => Path.Combine(Folder, "sprites");

    public static string Sounds => Path.Combine(Folder, "sounds");

    private static string Find([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "content"));
}
