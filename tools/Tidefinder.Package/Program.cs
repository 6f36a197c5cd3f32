/*
 * Parses the options, finds the repository and has Packager make the archives one after another,
 * turning the outcome into an exit code. Results go to standard output and errors to standard
 * error.
 */
namespace Tidefinder.Package;

/// <summary>Makes the archives a player installs from: one per platform, each printed with its size.</summary>
internal static class Program
{
    public const int Success = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;

    public static int Main(string[] args)
    {
        PackageOptions options;
        try
        {
            options = PackageOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Tidefinder.Package: {e.Message} (--help lists the options)");
            return BadUsage;
        }

        if (options.Help)
        {
            Console.WriteLine(PackageOptions.Usage);
            return Success;
        }

        // Looked up only after the help has been dealt with, so --help works outside a repository
        // too.
        string? repository = RepositoryFolder.Find();
        if (repository is null)
        {
            Console.Error.WriteLine("Tidefinder.Package: run it inside the game's repository (no Tidefinder.slnx found here or above).");
            return BadUsage;
        }

        foreach (Target target in options.Targets)
        {
            Console.WriteLine($"{target.Rid}: publishing…");
            try
            {
                Console.WriteLine(Packager.Make(repository, target, options.OutFolder));
            }
            catch (PackageException e)
            {
                Console.Error.WriteLine($"Tidefinder.Package: {e.Message}");
                // The first failure ends the run: archives already made for earlier platforms stay
                // in the output folder, and later platforms are not tried.
                return Failed;
            }
        }

        return Success;
    }
}
