namespace Tidefinder.Bench;

/// <summary>
/// The repository's content folder, found by walking up from the benchmark's own folder, or else from the
/// working folder (a build whose output lies outside the repository is run from inside it).
/// </summary>
internal static class ContentFolder
{
    public static string Find()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Tidefinder.slnx")))
                {
                    return Path.Combine(folder.FullName, "content");
                }
            }
        }

        throw new DirectoryNotFoundException(
            $"The benchmarks must run inside the repository: no Tidefinder.slnx above {AppContext.BaseDirectory} or {Directory.GetCurrentDirectory()}");
    }
}
