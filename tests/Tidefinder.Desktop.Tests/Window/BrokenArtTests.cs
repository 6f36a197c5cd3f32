using Tidefinder.Content;
using Tidefinder.Desktop.Host;
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Tests.Window;

/// <summary>
/// A fault of the content stops start-up (exit code 3) in one line that names the file at fault, and the
/// field where there is one, so whoever edits the content is sent to it: a sprite, a sound, a data file,
/// or the content folder itself when it is missing.
/// </summary>
public sealed class BrokenArtTests : IDisposable
{
    private readonly DirectoryInfo content = Directory.CreateTempSubdirectory("tidefinder-art-");

    public void Dispose() => content.Delete(recursive: true);

    [Fact]
    public async Task ASpriteReachingOutsideStopsStartUpNamingItsFile()
    {
        Write("ui/coin.svg", "<rect width=\"10\" height=\"10\"/>");
        Write("world/sand_1.svg", "<image href=\"http://127.0.0.1:9/sand.png\" width=\"10\" height=\"10\"/>");
        var log = new RecordingLog();

        using GameMedia media = await GameMedia.StartLoading(content.FullName, 10f, log);
        ContentException fault = Assert.Throws<ContentException>(() => GameScene.Populate(
            new Scene(), media, content.FullName, new MemoryPreferenceStore(), new OfflineRemoteConfig(), new ScriptedAdService(), new RecordingAnalyticsService()));

        Assert.Null(media.Sprites);
        Assert.Equal("content/sprites/world/sand_1.svg", fault.File);
        Assert.StartsWith("content/sprites/world/sand_1.svg: it refers outside itself (<image href=\"http://127.0.0.1:9/sand.png\">)", fault.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', fault.Message);
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        { "content/data/world.json", "{ \"tileDisplays\": ", "content/data/world.json: " },
        { "content/sounds/banner.json", "{ broken", "content/sounds/banner.json: is not valid JSON (line 1)." },
        { "content/sprites/ui/coin.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect", "content/sprites/ui/coin.svg: not well-formed XML" },
        { "content", "", "content: the content folder is missing (looked for it at " },
    };

    /// <summary>
    /// Whatever part of the real content is broken (a data file, a sound, a picture, or the whole folder
    /// gone), start-up stops with one line that names what is wrong and where, never a half-working game.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public async Task EachFaultOfTheContentStopsStartUpInOneLineNamingIt(string broken, string text, string expected)
    {
        string real = GameMedia.ContentFolderBeside(AppContext.BaseDirectory);
        string copy = Path.Combine(content.FullName, GameMedia.ContentFolderName);
        CopyFolder(real, copy);
        string target = Path.Combine(content.FullName, broken);
        if (broken == GameMedia.ContentFolderName)
        {
            Directory.Delete(copy, recursive: true);
        }
        else
        {
            File.WriteAllText(target, text);
        }

        using GameMedia media = await GameMedia.StartLoading(copy, 10f, new RecordingLog());
        ContentException fault = Assert.Throws<ContentException>(() => GameScene.Populate(
            new Scene(), media, copy, new MemoryPreferenceStore(), new OfflineRemoteConfig(), new ScriptedAdService(), new RecordingAnalyticsService()));

        Assert.StartsWith(expected, fault.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', fault.Message);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        }

        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    private void Write(string name, string body)
    {
        string path = Path.Combine(content.FullName, GameMedia.SpritesFolderName, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\">{body}</svg>");
    }
}
