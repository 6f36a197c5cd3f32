/*
 * Reads the arguments once from left to right, gathering platforms and the output folder in
 * locals, then builds the record from them. Options that take a value share one helper, which also
 * moves the loop's index. Bad input leaves as an ArgumentException, which Program turns into a
 * message and an exit code.
 */
namespace Tidefinder.Package;

/// <summary>The command line: which platforms to package and where the archives go.</summary>
internal sealed record PackageOptions(IReadOnlyList<Target> Targets, string OutFolder, bool Help)
{
    public const string Usage = """
        usage: dotnet run --project tools/Tidefinder.Package -- [--rid RID ...] [--out FOLDER]

        Publishes the game self-contained for each platform and packs it into FOLDER (default dist):
        Tidefinder-linux-x64.tar.gz, Tidefinder-win-x64.zip, Tidefinder-osx-arm64.tar.gz.

          --rid RID     only this platform (linux-x64, win-x64 or osx-arm64); may be given more than once
          --out FOLDER  where the archives go (default dist, under the current folder)
          --help        this text
        """;

    /// <exception cref="ArgumentException">An option is unknown, lacks its value or names an unknown platform.</exception>
    public static PackageOptions Parse(IReadOnlyList<string> arguments)
    {
        var targets = new List<Target>();
        string outFolder = "dist";
        for (int i = 0; i < arguments.Count; i++)
        {
            switch (arguments[i])
            {
                case "--help" or "-h":
                    // Returns at once, so whatever follows is not checked: "--help --bogus" shows
                    // the help, while "--bogus --help" throws at its first argument.
                    return new PackageOptions(Target.All, outFolder, Help: true);
                case "--rid":
                    string rid = Value(arguments, ref i);
                    Target target = Target.Find(rid)
                        ?? throw new ArgumentException($"unknown platform {rid}; packages are made for {string.Join(", ", Target.All.Select(t => t.Rid))}.");
                    // Find hands back the instances held in Target.All, so a repeated --rid is
                    // recognised here and its platform is packaged once, at its first place in the
                    // order given.
                    if (!targets.Contains(target))
                    {
                        targets.Add(target);
                    }

                    break;
                case "--out":
                    outFolder = Value(arguments, ref i);
                    break;
                default:
                    throw new ArgumentException($"unknown option {arguments[i]}.");
            }
        }

        return new PackageOptions(targets.Count == 0 ? Target.All : targets, outFolder, Help: false);
    }

    private static string Value(IReadOnlyList<string> arguments, ref int i)
    {
        // Another long option is not taken as a value: "--out --rid" reports that --out needs one.
        if (i + 1 >= arguments.Count || arguments[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{arguments[i]} needs a value.");
        }

        // Leaves i on the value, so the loop's own i++ lands on the next option: with --out at 0
        // and its folder at 1, parsing resumes at 2.
        return arguments[++i];
    }
}
