using System.Text.RegularExpressions;
using Tidefinder.Testing;

namespace Tidefinder.Tests;

/// <summary>
/// The game's folders are its subsystems and must not lean on each other in a circle: a reader of the data
/// that reaches into the scene builders, or the platform's services into the state that uses them, is the
/// kind of knot that makes one folder impossible to change or test without the other.
/// </summary>
public sealed partial class FolderLayeringTests
{
    private static readonly string GameSources = Path.GetFullPath(Path.Combine(RepositoryContent.Folder, "..", "src", "Tidefinder"));

    [Fact]
    public void NoFolderOfTheGameDependsOnItselfThroughAnother()
    {
        Dictionary<string, Dictionary<string, string>> uses = ReadUses();
        Assert.True(uses.Count > 5, $"only {uses.Count} folders found under {GameSources}");

        foreach (string start in uses.Keys)
        {
            List<string>? cycle = PathBack(uses, start);
            Assert.True(cycle is null, cycle is null ? null : Describe(uses, cycle));
        }
    }

    [Fact]
    public void TheCheckFindsACycleWhenThereIsOne()
    {
        var uses = new Dictionary<string, Dictionary<string, string>>
        {
            ["Content"] = new() { ["Scenes"] = "SkinsFile.cs" },
            ["Scenes"] = new() { ["Content"] = "MainSceneBuilder.cs" },
            ["State"] = [],
        };

        Assert.Equal(["Content", "Scenes", "Content"], PathBack(uses, "Content"));
        Assert.Null(PathBack(uses, "State"));
    }

    /// <summary>Each folder, the folders its files name (by a using or a qualified name), and one file that does.</summary>
    private static Dictionary<string, Dictionary<string, string>> ReadUses()
    {
        var uses = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (string folder in Directory.EnumerateDirectories(GameSources))
        {
            string name = Path.GetFileName(folder);
            if (name is "bin" or "obj")
            {
                continue;
            }

            var named = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (string file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                foreach (Match match in GameNamespace().Matches(File.ReadAllText(file)))
                {
                    string other = match.Groups[1].Value;
                    if (other != name && other != "Engine")
                    {
                        named.TryAdd(other, Path.GetRelativePath(GameSources, file));
                    }
                }
            }

            uses[name] = named;
        }

        return uses;
    }

    /// <summary>A way from <paramref name="start"/> through the folders it uses back to itself, or null.</summary>
    private static List<string>? PathBack(Dictionary<string, Dictionary<string, string>> uses, string start)
    {
        var path = new List<string> { start };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return Walk(start) ? path : null;

        bool Walk(string at)
        {
            if (!uses.TryGetValue(at, out Dictionary<string, string>? next))
            {
                return false;
            }

            foreach (string other in next.Keys.Order(StringComparer.Ordinal))
            {
                path.Add(other);
                if (other == start || (seen.Add(other) && Walk(other)))
                {
                    return true;
                }

                path.RemoveAt(path.Count - 1);
            }

            return false;
        }
    }

    private static string Describe(Dictionary<string, Dictionary<string, string>> uses, List<string> cycle)
    {
        var steps = new List<string>();
        for (int i = 0; i + 1 < cycle.Count; i++)
        {
            steps.Add($"{cycle[i]} uses {cycle[i + 1]} (in {uses[cycle[i]][cycle[i + 1]]})");
        }

        return "The folders depend on each other in a circle: " + string.Join("; ", steps);
    }

    [GeneratedRegex(@"\bTidefinder\.([A-Z][A-Za-z]*)\b")]
    private static partial Regex GameNamespace();
}
