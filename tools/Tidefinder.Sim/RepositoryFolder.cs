namespace Tidefinder.Sim;

/// <summary>The repository's content folder: the one beside the nearest Tidefinder.slnx above a starting folder.</summary>
public static class RepositoryFolder
{
    public const string SolutionFile = "Tidefinder.slnx";

    /// <exception cref="DirectoryNotFoundException">No folder above <paramref name="start"/> holds the solution.</exception>
    public static string FindContent(string start)
    {
        ArgumentException.ThrowIfNullOrEmpty(start);
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, SolutionFile)))
            {
                return Path.Combine(folder.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException($"No {SolutionFile} above {start}: run inside the repository or pass --content.");
    }
}
