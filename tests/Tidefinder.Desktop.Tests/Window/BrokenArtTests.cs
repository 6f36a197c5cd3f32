using Tidefinder.Content;
using Tidefinder.Desktop.Host;
using Tidefinder.Engine;
using Tidefinder.Platform;

namespace Tidefinder.Desktop.Tests.Window;

/// <summary>
/// A sprite the art cannot use stops start-up as a fault of the content (exit code 3), in one line that
/// names the sprite's file, so whoever edits the art is sent to it.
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

    private void Write(string name, string body)
    {
        string path = Path.Combine(content.FullName, GameMedia.SpritesFolderName, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\">{body}</svg>");
    }
}
