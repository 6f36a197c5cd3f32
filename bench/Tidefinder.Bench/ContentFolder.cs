namespace Tidefinder.Bench;

/// <summary>The repository's content folder, found by walking up from the benchmark's own folder.</summary>
internal static class ContentFolder
{
    public static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tidefinder.slnx")))
            {
                return Path.Combine(folder.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("The benchmarks must run inside the repository: no Tidefinder.slnx above " + AppContext.BaseDirectory);
    }
}
