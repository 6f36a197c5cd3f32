using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Platform;
using Tidefinder.Progression;
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.Progression;

/// <summary>
/// One launch of the skins over a saved store: the wallet, the depth track, a small catalogue with two
/// sodas, and all six skins, built unloaded. A second world over the same <see cref="RecordingStore.Backing"/>
/// stands for the next launch.
/// </summary>
internal sealed class SkinWorld
{
    public const int RequiredBalance = 1000;
    public const int SodasToCollect = 10;

    // Depth ladder: levels 0 to 3, each costing 1.
    private const string DepthLadder = "0:0 1:1 1:2 1:3";

    public SkinWorld(PreferenceStore? backing = null)
    {
        Store = new RecordingStore(backing);
        Wallet = new Wallet(nameof(Wallet), Store);
        Depth = (Depth)Tracks.Create(nameof(Depth), Store, DepthLadder);
        Soda1 = new Treasure("fizz_cola", Store, "Fizz Cola can", 2, null, null);
        Soda2 = new Treasure("lemon_zing", Store, "Lemon Zing can", 2, null, null);
        Rare = new Treasure("spyglass", Store, "Brass spyglass", 300, null, null);
        EndChest = new Treasure("end_chest", Store, "Final chest", 250_000, null, null);
        Treasures = new Treasures(
            "treasures",
            new SeededRandom(1),
            new Curve<float>([new(0f, 1f)], CurveShape.Smooth),
            EndChest,
            [Soda1, Soda2],
            [Rare],
            [new TreasureDistribution("depth0", 0f, [1f])]);

        Classic = new Classic("skin_classic", Store);
        Midas = new Midas("skin_midas", Store);
        Elektro = new Elektro("skin_elektro", Store, Wallet, RequiredBalance);
        Explorer = new Explorer("skin_explorer", Store, Depth);
        Hydrator = new Hydrator("skin_hydrator", Store, SodasToCollect, Soda1, Soda2);
        Plunderer = new Plunderer("skin_plunderer", Store, Treasures);
        Skins = new Skins("skins", Store, Classic, Elektro, Explorer, Hydrator, Midas, Plunderer);
    }

    public RecordingStore Store { get; }

    public Wallet Wallet { get; }

    public Depth Depth { get; }

    public Treasure Soda1 { get; }

    public Treasure Soda2 { get; }

    public Treasure Rare { get; }

    public Treasure EndChest { get; }

    public Treasures Treasures { get; }

    public Classic Classic { get; }

    public Midas Midas { get; }

    public Elektro Elektro { get; }

    public Explorer Explorer { get; }

    public Hydrator Hydrator { get; }

    public Plunderer Plunderer { get; }

    public Skins Skins { get; }

    /// <summary>The next launch: a fresh world over the same saved values, with no writes recorded yet.</summary>
    public SkinWorld Relaunch() => new(Store.Backing);

    public Skin Skin(SkinType type) => type switch
    {
        SkinType.Classic => Classic,
        SkinType.Midas => Midas,
        SkinType.Elektro => Elektro,
        SkinType.Explorer => Explorer,
        SkinType.Hydrator => Hydrator,
        SkinType.Plunderer => Plunderer,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a skin"),
    };

    /// <summary>
    /// Sets each requirement source in memory, as play would have left it. The sources are loaded first
    /// so a skin's own load, which loads them, reads nothing over these values.
    /// </summary>
    public void Reach(int balance = 0, int depthLevel = 0, int soda1 = 0, int soda2 = 0, int rare = 0, int endChest = 0)
    {
        Wallet.Load();
        foreach (Treasure treasure in Treasures.Items)
        {
            treasure.Load();
        }

        Wallet.Balance = balance;
        Store.Backing.SetInt("upgrades.depth", depthLevel);
        Depth.Unload();
        Depth.Load();
        Soda1.QuantityCollected = soda1;
        Soda2.QuantityCollected = soda2;
        Rare.QuantityCollected = rare;
        EndChest.QuantityCollected = endChest;
    }
}
