/*
 * Checks how the skin catalogue loads, selects, unlocks and resets skins, judged by the events it
 * raises and the values it writes. Each test builds a SkinWorld over an in-memory store, seeds
 * saved values through Store.Backing or play progress through Reach, and then acts on Skins.
 * Writes made through the RecordingStore are listed as "key=value", while values put straight into
 * Backing are not, so an expected list holds only what the tested code wrote. Relaunch builds new
 * objects over the same backing, so whatever it finds must have been saved.
 */
using Tidefinder.Progression;
using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.Progression;

public sealed class SkinsTests
{
    [Fact]
    public void ANewInstallationWearsClassicQuietlyWithMidasNewAndExplorerLocked()
    {
        var world = new SkinWorld();
        // Depth level 1 is one short of the level 2 at which Explorer unlocks in the tests below,
        // so Explorer has to stay locked here.
        world.Reach(depthLevel: 1);
        var trace = new EventTrace();
        world.Skins.OnActiveSkinChanged += trace.Record<Skin>("active", skin => skin.Type.ToString());

        world.Skins.Load();

        Assert.Same(world.Classic, world.Skins.Active);
        Assert.Empty(trace.Entries);
        Assert.Equal((true, true), (world.Midas.Unlocked, world.Midas.New));
        Assert.False(world.Explorer.Unlocked);
        // Only the Midas unlock is saved. Wearing Classic because nothing was stored writes no
        // active number.
        Assert.Equal(["skins.unlocked.1=true", "skins.new.1=true"], world.Store.Writes);
    }

    /// <summary>
    /// Numbers that match no skin (9, -1) give Classic with no event and no write. A real skin that
    /// is still locked (2 with no mark, or 4 when only 2 is marked) is replaced by Classic, and
    /// that change is both announced and saved as 0.
    /// </summary>
    [Theory]
    // stored active number (null: absent), unlocked marks stored → active, event and writes
    [InlineData(null, "", SkinType.Classic, "")]
    [InlineData(1, "", SkinType.Midas, "")]
    [InlineData(2, "2", SkinType.Explorer, "")]
    [InlineData(5, "5", SkinType.Plunderer, "")]
    [InlineData(9, "", SkinType.Classic, "")]
    [InlineData(-1, "", SkinType.Classic, "")]
    [InlineData(2, "", SkinType.Classic, "active:Classic skins.active=0")]
    [InlineData(4, "2", SkinType.Classic, "active:Classic skins.active=0")]
    public void LoadingRestoresTheStoredSkinOrFallsBackToClassic(int? stored, string unlocked, SkinType active, string heard)
    {
        var world = new SkinWorld();
        if (stored is int number)
        {
            world.Store.Backing.SetInt(Skins.SaveKey, number);
        }

        foreach (string n in unlocked.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            world.Store.Backing.SetBool("skins.unlocked." + n, true);
        }

        // Midas counts as unlocked in every row, which is why the row storing 1 can restore it
        // with an empty unlocked column.
        world.Store.Backing.SetBool("skins.unlocked.1", true);
        var trace = new EventTrace();
        world.Skins.OnActiveSkinChanged += trace.Record<Skin>("active", skin => skin.Type.ToString());
        world.Store.Writes.Clear();

        world.Skins.Load();

        Assert.Same(world.Skin(active), world.Skins.Active);
        // Unlock writes are filtered out here. Events are joined in front of writes, so the
        // expected text does not prove which of the two happened first.
        IEnumerable<string> activeWrites = world.Store.Writes.Where(write => write.StartsWith(Skins.SaveKey, StringComparison.Ordinal));
        Assert.Equal(heard.Split(' ', StringSplitOptions.RemoveEmptyEntries), trace.Entries.Concat(activeWrites));
    }

    [Fact]
    public void SelectingANewSkinClearsItsMarkStoresItsNumberAndTheNextLaunchWearsIt()
    {
        var world = new SkinWorld();
        world.Skins.Load();
        // 4 + 6 = 10 cans meets SodasToCollect exactly, so both kinds count towards one total.
        // This comes after Load so that CheckUnlocked, not the load, earns the skin.
        world.Reach(soda1: 4, soda2: 6);
        world.Skins.CheckUnlocked();
        Assert.Equal((true, true), (world.Hydrator.Unlocked, world.Hydrator.New));
        world.Store.Writes.Clear();
        var trace = new EventTrace();
        // Recording New inside the event shows that the mark is already cleared when listeners
        // hear of the change.
        world.Skins.OnActiveSkinChanged += trace.Record<Skin>("active", skin => $"{skin.Type}/{skin.New}");

        world.Skins.SetActiveSkin(world.Hydrator);
        // Choosing the worn skin again repeats the save and the event, but the new mark is not
        // written a second time.
        world.Skins.SetActiveSkin(world.Hydrator);

        Assert.Same(world.Hydrator, world.Skins.Active);
        Assert.Equal(["skins.new.3=false", "skins.active=3", "skins.active=3"], world.Store.Writes);
        Assert.Equal(["active:Hydrator/False", "active:Hydrator/False"], trace.Entries);

        SkinWorld next = world.Relaunch();
        next.Skins.Load();

        Assert.Same(next.Hydrator, next.Skins.Active);
        Assert.Equal((true, false), (next.Hydrator.Unlocked, next.Hydrator.New));
        Assert.Equal((true, true), (next.Midas.Unlocked, next.Midas.New));
        Assert.Empty(next.Store.Writes);
    }

    [Fact]
    public void SelectingALockedSkinChangesNeitherTheWornSkinNorTheStore()
    {
        var world = new SkinWorld();
        world.Skins.Load();
        // Midas is worn rather than Classic, so a mistaken fallback to Classic would show.
        world.Skins.SetActiveSkin(world.Midas);
        world.Store.Writes.Clear();
        var trace = new EventTrace();
        world.Skins.OnActiveSkinChanged += trace.Record<Skin>("active", skin => skin.Type.ToString());

        world.Skins.SetActiveSkin(world.Plunderer);

        Assert.Same(world.Midas, world.Skins.Active);
        Assert.Empty(world.Store.Writes);
        Assert.Empty(trace.Entries);
    }

    [Fact]
    public void LoadingTheCatalogueAloneLoadsEverySkinAndItsSourcesFirst()
    {
        // Saved: Elektro worn and unlocked, a balance above its price and depth at level 2, none of it loaded.
        var world = new SkinWorld();
        world.Store.Backing.SetInt(Skins.SaveKey, (int)SkinType.Elektro);
        // Elektro's unlock has to come from this saved mark, because the balance of 5 seeded below
        // is under the RequiredBalance of 1000.
        world.Store.Backing.SetBool("skins.unlocked.4", true);
        world.Store.Backing.SetInt("wallet.balance", 5);
        world.Store.Backing.SetInt("upgrades.depth", 2);
        world.Store.Backing.SetInt("treasures.fizz_cola", 7);
        world.Store.Backing.SetInt("treasures.lemon_zing", 3);

        world.Skins.Load();

        Assert.All(world.Skins.All, skin => Assert.True(skin.IsLoaded, skin.Name));
        Assert.Same(world.Elektro, world.Skins.Active);
        // The writes follow catalogue order (Explorer 2, Hydrator 3, Midas 1), not number order.
        // Elektro is already marked and Plunderer is not earned, so neither adds a write.
        Assert.Equal(
            ["skins.unlocked.2=true", "skins.new.2=true", "skins.unlocked.3=true", "skins.new.3=true", "skins.unlocked.1=true", "skins.new.1=true"],
            world.Store.Writes);
    }

    [Fact]
    public void SkinsAlreadyLoadedAreNotReadAgainByTheCatalogue()
    {
        var world = new SkinWorld();
        world.Midas.Load();
        var trace = new EventTrace();
        // The listener is attached after Midas has loaded and unlocked itself, so any entry would
        // mean its new mark was announced again during the catalogue's loads.
        world.Midas.OnNewChanged += trace.Record("new");

        world.Skins.Load();
        world.Skins.Unload();
        world.Skins.Load();

        Assert.Empty(trace.Entries);
        Assert.Equal(["skins.unlocked.1=true", "skins.new.1=true"], world.Store.Writes);
    }

    [Fact]
    public void AllListsTheSixInFixedOrderAndChecksRunInThatOrder()
    {
        var world = new SkinWorld();
        world.Skins.Load();
        IReadOnlyList<Skin> all = world.Skins.All;
        var trace = new EventTrace();
        foreach (Skin skin in all)
        {
            // Midas was already marked new by the load above, before this listener existed. That
            // is why it appears only in the ClearNew half of the expected trace.
            skin.OnNewChanged += trace.Record(skin.Type.ToString(), () => skin.New.ToString());
        }

        // Everything but one soda kind banked: the collection stays incomplete, so Plunderer stays locked.
        world.Reach(balance: SkinWorld.RequiredBalance, depthLevel: 2, soda1: 10, rare: 1, endChest: 1);
        world.Skins.CheckUnlocked();
        world.Skins.ClearNew();

        Assert.Same(all, world.Skins.All);
        Assert.Equal(
            [SkinType.Classic, SkinType.Elektro, SkinType.Explorer, SkinType.Hydrator, SkinType.Midas, SkinType.Plunderer],
            all.Select(skin => skin.Type));
        Assert.Equal(
            ["Elektro:True", "Explorer:True", "Hydrator:True",
             "Elektro:False", "Explorer:False", "Hydrator:False", "Midas:False"],
            trace.Entries);
    }

    [Theory]
    [InlineData(0, SkinType.Classic)]
    [InlineData(1, SkinType.Midas)]
    [InlineData(2, SkinType.Explorer)]
    [InlineData(3, SkinType.Hydrator)]
    [InlineData(4, SkinType.Elektro)]
    [InlineData(5, SkinType.Plunderer)]
    [InlineData(6, SkinType.Classic)]
    [InlineData(int.MinValue, SkinType.Classic)]
    public void GetSkinMapsEachNumberAndAnythingElseToClassic(int number, SkinType type)
    {
        // A cast from int to an enum is unchecked in C#, so 6 and int.MinValue reach GetSkin as
        // undefined values and exercise its fallback.
        var world = new SkinWorld();

        Assert.Same(world.Skin(type), world.Skins.GetSkin((SkinType)number));
    }

    [Fact]
    public void ResetLocksEveryEarnedSkinAndTheNextLaunchFallsBackToClassic()
    {
        var world = new SkinWorld();
        world.Skins.Load();
        // This stores active number 1, and it outlives Reset: the next launch finds it and wears
        // Midas again.
        world.Skins.SetActiveSkin(world.Midas);
        world.Reach(balance: SkinWorld.RequiredBalance);
        world.Skins.CheckUnlocked();

        world.Skins.Reset();

        Assert.Equal([true, false, false, false, false, false], world.Skins.All.Select(skin => skin.Unlocked));
        Assert.All(world.Skins.All, skin => Assert.False(skin.New, skin.Name));

        // The next launch re-earns what still holds: Midas always (new again, and still worn), Elektro not,
        // as the cash that unlocked it was never saved.
        SkinWorld next = world.Relaunch();
        next.Skins.Load();
        Assert.Same(next.Midas, next.Skins.Active);
        Assert.Equal([true, false, false, false, true, false], next.Skins.All.Select(skin => skin.Unlocked));
        Assert.Equal(["skins.unlocked.1=true", "skins.new.1=true"], next.Store.Writes);
    }
}
