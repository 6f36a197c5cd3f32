/*
 * Compares the package list that restore wrote for the game's project with the rows of
 * THIRD-PARTY-NOTICES.md, and fails with the names of those that have no row. Both files are found
 * from the repository root, and the game must have been restored first, or reading
 * project.assets.json throws.
 */
using System.Text.Json;

namespace Tidefinder.Desktop.Tests.Shipping;

/// <summary>Every library a build of the game ships is named, with its licence, in the notices that ship beside it.</summary>
public sealed class ThirdPartyNoticesTests
{
    [Fact]
    public void EveryPackageTheGameReferencesHasANotice()
    {
        string root = RepositoryRoot();
        string notices = File.ReadAllText(Path.Combine(root, "THIRD-PARTY-NOTICES.md"));
        Assert.Contains("MIT", File.ReadAllText(Path.Combine(root, "LICENSE")), StringComparison.Ordinal);

        // The restore's own record of what the game's project pulls in, transitively.
        using JsonDocument assets = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "src", "Tidefinder.Desktop", "obj", "project.assets.json")));
        var missing = new List<string>();
        int packages = 0;
        foreach (JsonProperty library in assets.RootElement.GetProperty("libraries").EnumerateObject())
        {
            if (library.Value.GetProperty("type").GetString() != "package")
            {
                continue;
            }

            packages++;
            string[] idAndVersion = library.Name.Split('/');
            // "Some.Package/1.2.3" becomes "| Some.Package | 1.2.3 |", so a version bump without a
            // new row fails. Letter case is ignored, spacing is not.
            string row = $"| {idAndVersion[0]} | {idAndVersion[1]} |";
            if (!notices.Contains(row, StringComparison.OrdinalIgnoreCase))
            {
                missing.Add(library.Name);
            }
        }

        // An empty or wrong record would leave nothing missing and pass, so a minimum count is
        // checked first.
        Assert.True(packages > 10, $"only {packages} packages found; is the restore record the game's?");
        Assert.True(missing.Count == 0, "no notice (package | version |) for: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest parent that holds the solution file.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tidefinder.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("The tests do not run inside the repository, so its notices cannot be checked.");
    }
}
