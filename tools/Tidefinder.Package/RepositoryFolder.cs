namespace Tidefinder.Package;

/// <summary>The checkout the tool packages: the nearest folder holding the solution, from here or from the tool.</summary>
internal static class RepositoryFolder
{
    private const string Marker = "Tidefinder.slnx";

    public static string? Find()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (DirectoryInfo? folder = new(start); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, Marker)))
                {
                    return folder.FullName;
                }
            }
        }

        return null;
    }
}
