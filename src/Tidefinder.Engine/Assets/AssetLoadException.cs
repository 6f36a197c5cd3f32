namespace Tidefinder.Engine.Assets;

/// <summary>An asset file that could not be turned into something the game can use; the message names it.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException()
    {
    }

    public AssetLoadException(string message)
        : base(message)
    {
    }

    public AssetLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public AssetLoadException(string path, string problem, Exception? innerException = null)
        : base($"Cannot load '{path}': {problem}", innerException)
    {
        AssetPath = path;
        Problem = problem;
    }

    /// <summary>The file at fault, when one is.</summary>
    public string? AssetPath { get; }

    /// <summary>What is wrong with <see cref="AssetPath"/>, without the file's name; null when no file is named.</summary>
    public string? Problem { get; }
}
