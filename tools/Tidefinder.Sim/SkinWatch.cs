using Tidefinder.Catalogue;
using Tidefinder.Progression;

namespace Tidefinder.Sim;

/// <summary>
/// The six detector skins over the campaign's saved progress, re-tested where the game re-tests them
/// (after the results bank a run's treasures, before the cash is paid, and after each purchase), so the
/// report can say by which run each skin was unlocked.
/// </summary>
/// <remarks>
/// The scene does not carry the skins yet, so they are made here from the real skin classes with the
/// unlock thresholds the game's design gives them; they read the same wallet, track and counts the
/// scene writes.
/// </remarks>
internal sealed class SkinWatch
{
    public const int ElektroBalance = 50_000;
    public const int HydratorSodas = 25;
    public const string FirstSoda = "fizz_cola";
    public const string SecondSoda = "lemon_zing";

    private readonly Skins skins;
    private readonly HashSet<string> unlocked = new(StringComparer.Ordinal);

    public SkinWatch(HeadlessGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var store = game.Store;
        var content = game.Main.Content;
        skins = new Skins(
            nameof(Skins),
            store,
            new Classic(nameof(Classic), store),
            new Elektro(nameof(Elektro), store, game.Main.Assets.Wallet, ElektroBalance),
            new Explorer(nameof(Explorer), store, content.Depth),
            new Hydrator(nameof(Hydrator), store, HydratorSodas, Find(content.Treasures, FirstSoda), Find(content.Treasures, SecondSoda)),
            new Midas(nameof(Midas), store),
            new Plunderer(nameof(Plunderer), store, content.Treasures));
        foreach (Skin skin in skins.All)
        {
            skin.Load();
        }

        skins.Load();
        Check();
    }

    /// <summary>The skins owned before the first run.</summary>
    public IReadOnlyCollection<string> Unlocked => unlocked;

    /// <summary>Re-tests every requirement; returns the skins unlocked since the last check.</summary>
    public List<string> Check()
    {
        skins.CheckUnlocked();
        var fresh = new List<string>();
        foreach (Skin skin in skins.All)
        {
            if (skin.Unlocked && unlocked.Add(skin.Name))
            {
                fresh.Add(skin.Name);
            }
        }

        return fresh;
    }

    private static Treasure Find(Treasures catalogue, string id)
    {
        foreach (Treasure item in catalogue.Items)
        {
            if (item.Id == id)
            {
                return item;
            }
        }

        throw new InvalidOperationException($"The catalogue has no treasure '{id}', one of the two sodas the Hydrator skin counts.");
    }
}
