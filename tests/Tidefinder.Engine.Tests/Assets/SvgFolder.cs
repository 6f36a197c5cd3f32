namespace Tidefinder.Engine.Tests.Assets;

/// <summary>A throwaway folder of SVG files, removed when the test ends.</summary>
internal sealed class SvgFolder : IDisposable
{
    private readonly DirectoryInfo directory = Directory.CreateTempSubdirectory("tidefinder-svg-");

    public string Root => directory.FullName;

    /// <summary>Writes an SVG whose root carries <paramref name="rootAttributes"/> and whose body is <paramref name="body"/>.</summary>
    public string Write(string relativePath, string rootAttributes, string body) =>
        WriteRaw(relativePath, $"<svg xmlns=\"http://www.w3.org/2000/svg\" {rootAttributes}>{body}</svg>");

    public string WriteRaw(string relativePath, string text)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose() => directory.Delete(recursive: true);
}
