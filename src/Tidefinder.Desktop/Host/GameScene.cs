using Tidefinder.Content;
using Tidefinder.Engine;
using Tidefinder.Platform;
using Tidefinder.Scenes;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// The window's real game: the scene built from the content folder over the loaded art, font and sounds.
/// Without its art the game cannot be built at all, which is reported like any other fault of the content.
/// </summary>
internal static class GameScene
{
    public const string DataFolderName = "data";

    public static MainScene Populate(Scene scene, GameMedia media, string contentFolder, PreferenceStore store, RemoteConfig remoteConfig)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(media);
        var sprites = media.Sprites ?? throw new ContentException(
            MainSceneBuilder.SpritesDisplayFolder, string.Empty, "the pictures could not be loaded (the log says why)");
        media.AttachFont(scene, null);
        var builder = new MainSceneBuilder(Path.Combine(contentFolder, DataFolderName), sprites, media.Sounds, store, remoteConfig, new NoHapticService());
        return builder.Build(scene);
    }
}
