using Tidefinder.Content;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;
using Tidefinder.Platform;
using Tidefinder.Progression;
using Tidefinder.State;

namespace Tidefinder.Tests.Content;

/// <summary>skins.json through the real loader: the six skins as the game wears them, and their saved state across a relaunch.</summary>
public sealed class SkinsContentTests
{
    [Theory]
    [InlineData(SkinType.Classic, "Classic", false, "detecting")]
    [InlineData(SkinType.Midas, "Midas", true, "detecting_midas")]
    [InlineData(SkinType.Explorer, "Explorer", true, "detecting_explorer")]
    [InlineData(SkinType.Hydrator, "Hydrator", true, "detecting_hydrator")]
    [InlineData(SkinType.Elektro, "Elektro", true, "detecting_elektro")]
    [InlineData(SkinType.Plunderer, "Plunderer", true, "detecting_plunderer")]
    public void EachSkinHasItsTitleLooksEffectAndSound(SkinType type, string title, bool earned, string sound)
    {
        GameContent content = ContentFolders.Load(ContentFolders.Data);
        Skin skin = content.Skins.GetSkin(type);

        Assert.Equal((type, title, earned), (skin.Type, skin.Title, skin.Earned));
        Assert.False(string.IsNullOrWhiteSpace(skin.Requirement));
        Sprite?[] looks = [skin.Icon, skin.DetectorFull, skin.DetectorDamage1, skin.DetectorDamage2, skin.DetectorDestroyed];
        Assert.All(looks, Assert.NotNull);
        Assert.Equal(looks.Length, looks.Select(look => look!.Name).Distinct().Count());
        Assert.Equal(sound, content.DetectingSounds[type].Name);

        // The template builds a looping emitter that plays as soon as the detection shows it.
        var scene = new Scene();
        ParticleEmitter? emitter = scene.Instantiate(skin.DetectingParticles!, null).GetComponent<ParticleEmitter>();
        Assert.NotNull(emitter);
        Assert.True(emitter.Settings.Looping && emitter.Settings.PlayOnEnable);
    }

    /// <summary>The scene places the coil from the classic look, so every skin's looks must share its frame and pivot.</summary>
    [Fact]
    public void EverySkinsLooksShareTheClassicFrame()
    {
        using SpriteRegistry registry = SpriteRegistry.Load(ContentFolders.Sprites, 20f);
        var store = new MemoryPreferenceStore();
        var loader = new ContentLoader(ContentFolders.Data, registry, ContentFolders.RealSounds, store, new OfflineRemoteConfig(), new SeededRandom(2));
        Skins skins = loader.Load(ContentFolders.EntityTemplate, new Wallet(nameof(Wallet), store)).Skins;
        Sprite frame = skins.Classic.DetectorFull!;

        foreach (Skin skin in skins.All)
        {
            foreach (Sprite look in new[] { skin.DetectorFull!, skin.DetectorDamage1!, skin.DetectorDamage2!, skin.DetectorDestroyed! })
            {
                Assert.True((frame.Width, frame.Height, frame.Pivot) == (look.Width, look.Height, look.Pivot), $"{look.Name} is not drawn on the classic frame");
            }
        }
    }

    [Fact]
    public void TheRequirementsCarryTheDesignedNumbersAndTheTwoSodas()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("treasures.fizz_cola", 20);
        store.SetInt("treasures.lemon_zing", 4);
        GameContent content = ContentFolders.Load(ContentFolders.Data, store: store);

        var elektro = (Elektro)content.Skins.GetSkin(SkinType.Elektro);
        var hydrator = (Hydrator)content.Skins.GetSkin(SkinType.Hydrator);
        Assert.Equal((50_000, 25), (elektro.RequiredBalance, hydrator.QuantityToCollect));
        Assert.Equal("Reach a balance of 50,000", elektro.Requirement);

        // 24 of the two sodas together: one short.
        content.Load();
        Assert.False(hydrator.Unlocked);
        content.Treasures.Items.Single(item => item.Id == "lemon_zing").QuantityCollected = 5;
        content.Skins.CheckUnlocked();
        Assert.True(hydrator.Unlocked);
    }

    /// <summary>
    /// A new installation wears the classic look with the gold one new; a balance saved past the electric
    /// skin's mark unlocks it at the next launch, and the skin picked then is worn at the one after.
    /// </summary>
    [Fact]
    public void UnlocksAndTheWornSkinSurviveARelaunch()
    {
        var store = new MemoryPreferenceStore();
        GameContent first = Launch(store);
        Assert.Equal(SkinType.Classic, first.Skins.Active.Type);
        Assert.True(first.Skins.Midas.Unlocked && first.Skins.Midas.New);
        Assert.False(first.Skins.GetSkin(SkinType.Elektro).Unlocked);
        first.Unload();

        store.SetInt(Wallet.BalanceKey, 50_000);
        GameContent second = Launch(store);
        Skin elektro = second.Skins.GetSkin(SkinType.Elektro);
        Assert.True(elektro.Unlocked && elektro.New);
        second.Skins.SetActiveSkin(elektro);
        second.Unload();

        store.SetInt(Wallet.BalanceKey, 0);
        GameContent third = Launch(store);
        Assert.Same(third.Skins.GetSkin(SkinType.Elektro), third.Skins.Active);
        Assert.False(third.Skins.Active.New);
        Assert.True(third.Skins.Midas.New);
    }

    /// <summary>Only a locked skin is written over: a number that names no skin already reads as the classic one.</summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(9, 9)]
    [InlineData(-1, -1)]
    public void ASavedSkinThatIsLockedOrUnknownFallsBackToClassic(int saved, int storedAfter)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Skins.SaveKey, saved);

        GameContent content = Launch(store);

        Assert.Equal(SkinType.Classic, content.Skins.Active.Type);
        Assert.Equal(storedAfter, store.GetInt(Skins.SaveKey, int.MinValue));
    }

    private static GameContent Launch(PreferenceStore store)
    {
        GameContent content = ContentFolders.Load(ContentFolders.Data, store: store);
        content.Load();
        return content;
    }
}
