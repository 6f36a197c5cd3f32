using Tidefinder.Content;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI.Text;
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

    /// <summary>The coin the cash and the results' totals show in front of their numbers.</summary>
    public const string CoinSprite = "ui/coin";

    public static MainScene Populate(Scene scene, GameMedia media, string contentFolder, PreferenceStore store, RemoteConfig remoteConfig, AdService ads, AnalyticsService analytics)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(media);
        if (media.ContentFault is { } missing)
        {
            throw missing;
        }

        var sprites = media.Sprites ?? throw media.SpritesFault ?? new ContentException(
            MainSceneBuilder.SpritesDisplayFolder, string.Empty, "the pictures could not be loaded (the log says why)");

        // A broken sound file is as much a fault of the content as a broken picture: the game would play
        // with a hole in it, so it stops and names the file like any other.
        if (media.Sounds.Faults is [SoundParametersException sound, ..])
        {
            throw new ContentException(
                $"{GameMedia.ContentFolderName}/{GameMedia.SoundsFolderName}/{Path.GetFileName(sound.SourceName)}",
                sound.Field ?? string.Empty,
                sound.Problem ?? sound.Message,
                sound);
        }
        var inline = new InlineSpriteSets();
        if (sprites.TryGet(CoinSprite, out Sprite? coin))
        {
            inline.Add("coin", [coin]);
        }

        media.AttachFont(scene, inline);

        var builder = new MainSceneBuilder(Path.Combine(contentFolder, DataFolderName), sprites, media.Sounds, store, remoteConfig, new NoHapticService(), ads, analytics);
        return builder.Build(scene);
    }
}
