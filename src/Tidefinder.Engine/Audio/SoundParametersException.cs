namespace Tidefinder.Engine.Audio;

/// <summary>
/// A sound file that cannot be used as it stands. The message names the file and the field, so whoever
/// edits the content sees at once what to fix.
/// </summary>
public sealed class SoundParametersException : Exception
{
    public SoundParametersException()
    {
    }

    public SoundParametersException(string message)
        : base(message)
    {
    }

    public SoundParametersException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public SoundParametersException(string source, string? field, string problem, Exception? innerException = null)
        : base(Describe(source, field, problem), innerException)
    {
        SourceName = source;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file (or other source) the parameters came from.</summary>
    public string? SourceName { get; }

    /// <summary>The offending field, or null when the file as a whole is unreadable.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the file and field it is about.</summary>
    public string? Problem { get; }

    private static string Describe(string source, string? field, string problem) =>
        field is null
            ? $"Sound file '{source}': {problem}"
            : $"Sound file '{source}', field '{field}': {problem}";
}
