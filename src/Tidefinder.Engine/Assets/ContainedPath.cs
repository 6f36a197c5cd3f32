namespace Tidefinder.Engine.Assets;

/// <summary>
/// Whether a file the content loaders found really lies inside their folder. A name inside the folder
/// can still be a link, or sit under a linked folder, that leads anywhere on the machine; so both are
/// compared by where they really are, every link along the way followed the way the system would.
/// </summary>
public static class ContainedPath
{
    // The system's own limit on links in one lookup is about this; a longer chain is a loop.
    private const int MaxLinks = 40;

    private static readonly char[] Separators = [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    /// <summary>True when <paramref name="path"/>, links followed, is a file or folder strictly inside <paramref name="folder"/>, links followed.</summary>
    /// <exception cref="IOException">A link could not be read, or the links form a loop.</exception>
    public static bool IsInside(string folder, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(path);
        string relative = Path.GetRelativePath(RealPath(folder), RealPath(path));
        return relative != "."
            && !Path.IsPathRooted(relative)
            && relative != ".."
            && !relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// The absolute path with every link resolved, one part at a time, so a link's "..", as the system
    /// reads it, leaves the folder the link points into rather than the one it sits in. Parts that do not
    /// exist are kept as they are.
    /// </summary>
    /// <exception cref="IOException">A link could not be read, or the links form a loop.</exception>
    public static string RealPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        PushParts(pending, full[current.Length..]);
        int links = 0;
        while (pending.TryPop(out string? part))
        {
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            string next = Path.Combine(current, part);
            string? target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }

            if (++links > MaxLinks)
            {
                throw new IOException($"More than {MaxLinks} links lead on from '{next}'; they form a loop.");
            }

            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }

            PushParts(pending, target);
        }

        return current;
    }

    private static void PushParts(Stack<string> pending, string relative)
    {
        string[] parts = relative.Split(Separators, StringSplitOptions.RemoveEmptyEntries);
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            pending.Push(parts[i]);
        }
    }
}
