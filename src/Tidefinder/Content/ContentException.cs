namespace Tidefinder.Content;

/// <summary>
/// The project's data cannot be used. The message is one line naming the file and the field at fault,
/// written for whoever edits the data; start-up shows it and stops, with no stack trace to read through.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException()
    {
    }

    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public ContentException(string file, string field, string problem, Exception? innerException = null)
        : base(Compose(file, field, problem), innerException)
    {
        File = file;
        Field = field;
    }

    /// <summary>The data file at fault, as the project names it ("content/data/world.json").</summary>
    public string? File { get; }

    /// <summary>The path of the field inside the file ("zones[3].layouts[1].spawns[0].entity"); empty for the file as a whole.</summary>
    public string? Field { get; }

    private static string Compose(string file, string field, string problem) =>
        field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}";
}
