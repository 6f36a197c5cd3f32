using Tidefinder.Content;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Audio;
using Tidefinder.State;

namespace Tidefinder.Tests.Content;

/// <summary>The real data against the real art and sounds: every name it uses is drawn or synthesised.</summary>
public sealed class ContentReferencesTests
{
    [Fact]
    public void EveryPictureAndSoundTheDataNamesExistsAndTheRealLoaderUsesThem()
    {
        var standIns = new ContentFolders.StandIns();
        ContentFolders.Load(ContentFolders.Data, standIns);
        // Set difference, so a name is listed once however often the data uses it.
        string[] undrawn = [.. standIns.AskedSprites.Except(ContentFolders.DrawnSprites())];
        string[] unheard = [.. standIns.AskedSounds.Except(ContentFolders.SoundFiles())];

        Assert.True(undrawn.Length == 0, "pictures the data names but content/sprites lacks: " + string.Join(", ", undrawn));
        Assert.True(unheard.Length == 0, "sounds the data names but content/sounds lacks: " + string.Join(", ", unheard));

        using SpriteRegistry registry = SpriteRegistry.Load(ContentFolders.Sprites, 20f);
        SoundLibrary sounds = ContentFolders.RealSounds;
        // The loader and the wallet share this in-memory store.
        var store = new MemoryPreferenceStore();
        var loader = new ContentLoader(ContentFolders.Data, registry, sounds, store, new OfflineRemoteConfig(), new SeededRandom(3));
        GameContent content = loader.Load(ContentFolders.EntityTemplate, new Wallet(nameof(Wallet), store));

        // Compares references: an equal-looking copy would fail.
        Assert.Same(registry.Get("treasures/end_chest"), content.Treasures.EndItem.Sprite);
        Assert.Same(sounds.Get("background_waves"), content.Sound("background_waves").Clip);
    }
}
