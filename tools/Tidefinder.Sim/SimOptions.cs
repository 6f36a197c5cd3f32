using System.Globalization;

namespace Tidefinder.Sim;

/// <summary>What one simulated campaign plays and where its report goes.</summary>
public sealed record SimOptions
{
    public const int DefaultRuns = 80;
    public const int DefaultSeed = 1;
    public const string DefaultOutFolder = "sim-out";
    public const float DefaultFrameSeconds = 1f / 30f;

    /// <summary>How far, in world units, the bot's aim may miss a site's centre.</summary>
    public const float DefaultAimError = 0.35f;

    /// <summary>The share of sites the bot does not notice at all.</summary>
    public const float DefaultMissChance = 0.1f;

    /// <summary>At most this many runs; the campaign also ends with the run that digs up the final chest.</summary>
    public int Runs { get; init; } = DefaultRuns;

    public int Seed { get; init; } = DefaultSeed;

    public string OutFolder { get; init; } = DefaultOutFolder;

    /// <summary>The repository's content folder; found from the working folder when not given.</summary>
    public string? ContentFolder { get; init; }

    public float FrameSeconds { get; init; } = DefaultFrameSeconds;

    public float AimError { get; init; } = DefaultAimError;

    public float MissChance { get; init; } = DefaultMissChance;

    /// <summary>Keeps playing after the final chest until <see cref="Runs"/> runs are done.</summary>
    public bool PastChest { get; init; }

    /// <summary>Plays a soak instead of a balance campaign: invariants checked after every run, over the real save file.</summary>
    public bool Soak { get; init; }

    /// <summary>Asks for the options to be explained, and nothing to be played.</summary>
    public bool Help { get; init; }

    /// <summary>The soak plays one campaign of <see cref="Runs"/> runs per seed; a balance campaign plays <see cref="Seed"/> alone.</summary>
    public IReadOnlyList<int> Seeds { get; init; } = [DefaultSeed];

    public static string Usage =>
        "usage: Tidefinder.Sim [--runs N] [--seed N] [--out FOLDER] [--content FOLDER] [--frame SECONDS]"
        + " [--aim-error UNITS] [--miss CHANCE] [--past-chest] [--soak [--seeds N,N,...]]";

    /// <summary>What each option does, for --help.</summary>
    public static string HelpText => string.Join(
        System.Environment.NewLine,
        "Plays runs of the real game headless with a bot and writes a balance report (or, with --soak, checks",
        "the game's rules after every run).",
        "",
        Usage,
        "",
        $"  --runs N            at most N runs (default {DefaultRuns}); a campaign ends early with the final chest",
        $"  --seed N            the random seed of the campaign (default {DefaultSeed})",
        $"  --out FOLDER        where balance.md and balance.svg go (default {DefaultOutFolder})",
        "  --content FOLDER    the game's content folder (default: the repository's, found from the working folder)",
        string.Create(CultureInfo.InvariantCulture, $"  --frame SECONDS     the fixed frame time (default {DefaultFrameSeconds:0.####})"),
        string.Create(CultureInfo.InvariantCulture, $"  --aim-error UNITS   how far the bot's aim may miss a site (default {DefaultAimError})"),
        string.Create(CultureInfo.InvariantCulture, $"  --miss CHANCE       the share of sites the bot overlooks (default {DefaultMissChance})"),
        "  --past-chest        keep playing after the final chest is dug up",
        "  --soak              check every invariant after every run, over the real save file",
        "  --seeds N,N,...     with --soak: one fresh player per seed",
        "  --help, -h          this text");

    /// <exception cref="ArgumentException">An unknown option or a value that does not parse or is out of range.</exception>
    public static SimOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new SimOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (name is "--past-chest" or "--soak" or "--help" or "-h")
            {
                options = name switch
                {
                    "--soak" => options with { Soak = true },
                    "--past-chest" => options with { PastChest = true },
                    _ => options with { Help = true },
                };
                continue;
            }

            if (i + 1 >= args.Count)
            {
                throw new ArgumentException($"{name} needs a value. {Usage}");
            }

            string value = args[++i];
            options = name switch
            {
                "--runs" => options with { Runs = Int(name, value, 1) },
                "--seed" => options with { Seed = Int(name, value, int.MinValue), Seeds = [Int(name, value, int.MinValue)] },
                "--seeds" => options with { Seeds = IntList(name, value) },
                "--out" => options with { OutFolder = value },
                "--content" => options with { ContentFolder = value },
                "--frame" => options with { FrameSeconds = Float(name, value, 0.001f, 0.1f) },
                "--aim-error" => options with { AimError = Float(name, value, 0f, 5f) },
                "--miss" => options with { MissChance = Float(name, value, 0f, 1f) },
                _ => throw new ArgumentException($"Unknown option {name}. {Usage}"),
            };
        }

        return options;
    }

    private static int Int(string name, string value, int min) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) && parsed >= min
            ? parsed
            : throw new ArgumentException($"{name} takes a whole number of at least {min}, not '{value}'.");

    private static int[] IntList(string name, string value)
    {
        string[] parts = value.Split(',', StringSplitOptions.TrimEntries);
        int[] numbers = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            numbers[i] = int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed)
                ? parsed
                : throw new ArgumentException($"{name} takes whole numbers separated by commas, not '{value}'.");
        }

        return numbers;
    }

    private static float Float(string name, string value, float min, float max) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed) && parsed >= min && parsed <= max
            ? parsed
            : throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"{name} takes a number in [{min}, {max}], not '{value}'."));
}
