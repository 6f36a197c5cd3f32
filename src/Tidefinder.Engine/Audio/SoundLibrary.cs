using System.Collections.Concurrent;
using Tidefinder.Engine.Assets;

namespace Tidefinder.Engine.Audio;

/// <summary>
/// Every clip of the game, synthesised at start-up from the sound files of one folder and found by the
/// file's name without ".json". A sound file that cannot be used, or a name with no file, is written to
/// the log and stands in as a short silence: a broken sound must never stop the game from starting.
/// </summary>
public sealed class SoundLibrary
{
    private const float MissingClipSeconds = 0.05f;

    private readonly Dictionary<string, AudioClip> clips;
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly ILog log;

    private SoundLibrary(Dictionary<string, AudioClip> clips, ILog log)
    {
        this.clips = clips;
        this.log = log;
    }

    public int Count => clips.Count;

    /// <summary>The files that could not be made into clips (each plays as silence), in name order.</summary>
    public IReadOnlyList<SoundParametersException> Faults { get; private init; } = [];

    public IEnumerable<string> Names => clips.Keys;

    /// <summary>Synthesises every "*.json" of <paramref name="folder"/>; a missing folder gives an empty library.</summary>
    public static SoundLibrary LoadFolder(string folder, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            log.Write(LogLevel.Error, $"No sound folder at '{folder}': the game plays silent.");
            return new SoundLibrary(clips, log);
        }

        string[] files = Directory.GetFiles(folder, "*.json");

        // Clips are independent and the long loops take most of the time, so they render side by side;
        // each one's samples depend only on its own file.
        var made = new ConcurrentDictionary<string, AudioClip>(StringComparer.Ordinal);
        var failures = new ConcurrentQueue<SoundParametersException>();
        Parallel.ForEach(files, file =>
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (LeadsOutside(folder, file) is { } problem)
            {
                failures.Enqueue(new SoundParametersException(file, null, problem));
                made[name] = Silence(name);
                return;
            }

            try
            {
                made[name] = ClipSynthesizer.Synthesize(name, SoundParameters.Load(file));
            }
            catch (SoundParametersException e)
            {
                failures.Enqueue(e);
                made[name] = Silence(name);
            }
        });

        SoundParametersException[] faults = [.. failures.OrderBy(failure => failure.Message, StringComparer.Ordinal)];
        foreach (SoundParametersException failure in faults)
        {
            log.Write(LogLevel.Error, $"{failure.Message} It plays as silence.");
        }

        foreach (KeyValuePair<string, AudioClip> pair in made)
        {
            clips.Add(pair.Key, pair.Value);
        }

        return new SoundLibrary(clips, log) { Faults = faults };
    }

    /// <summary>The clip of that name; a silent stand-in (reported once) when there is none.</summary>
    public AudioClip Get(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (clips.TryGetValue(name, out AudioClip? clip))
        {
            return clip;
        }

        if (reportedMissing.Add(name))
        {
            log.Write(LogLevel.Error, $"No sound file for '{name}': it plays as silence.");
        }

        clip = Silence(name);
        clips.Add(name, clip);
        return clip;
    }

    public bool Contains(string name) => clips.ContainsKey(name);

    /// <summary>Why <paramref name="file"/> is not read: a link out of the folder would read any file on the machine.</summary>
    private static string? LeadsOutside(string folder, string file)
    {
        try
        {
            return ContainedPath.IsInside(folder, file) ? null : "is a link to a file outside the sound folder.";
        }
        catch (IOException e)
        {
            return $"where it leads cannot be told ({e.Message}).";
        }
    }

    private static AudioClip Silence(string name) =>
        new(name, new short[(int)(MissingClipSeconds * ClipSynthesizer.SampleRate)], ClipSynthesizer.SampleRate, isLoop: false);
}
