using Tidefinder.Audio;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Progression;
using Tidefinder.State;
using WorldEnvironment = Tidefinder.World.Environment;

namespace Tidefinder.Run;

/// <summary>
/// Starts, advances and ends runs. It wires the screens and the detector together when the scene starts,
/// resets the run state whenever the game returns to the menu, moves the run up the beach every frame
/// against the battery, and ends the run for each of its four causes.
/// </summary>
/// <remarks>
/// Subscription order is what keeps the world consistent: the screen switcher and the detector subscribe
/// to the game state inside <see cref="Start"/>, before this component, and this component subscribes
/// before anything that starts after it. The tile scroller needs no place in that order: when the state
/// returns to <see cref="Game.State.None"/>, its own reset brings the distance to 0 before it rebuilds
/// its first tiles, so treasure on them is drawn for the start of the beach whichever of the two hears first.
/// <para>
/// The frame-rate cap and not advancing while the window is in the background are the desktop host's:
/// it owns the loop, so there is nothing for a component to switch.
/// </para>
/// </remarks>
public sealed class GameController : Component
{
    private readonly List<SoundEffect> collectSounds = [];
    private readonly Action<Game.State> gameStateChanged;
    private readonly Action<Treasure, CollectionLayout> itemAdded;
    private readonly Action<int> livesChanged;
    private int lastCollectIndex;
    private bool subscribed;

    public GameController()
    {
        // Made once, so subscribing and unsubscribing pass the very same delegates.
        gameStateChanged = GameStateChanged;
        itemAdded = ItemAdded;
        livesChanged = LivesChanged;
    }

    /// <summary>The screen switcher; optional, for scenes without screens.</summary>
    public IScreenSwitcher? Ui { get; set; }

    /// <summary>The detector's controller; optional, for scenes without a detector.</summary>
    public DetectorController? Detector { get; set; }

    /// <summary>Where each run's start and end are reported; optional.</summary>
    public IRunStatistics? Statistics { get; set; }

    public WorldEnvironment? Environment { get; set; }

    public Game? Game { get; set; }

    public Lives? Lives { get; set; }

    public Position? Position { get; set; }

    public Collection? Collection { get; set; }

    public Battery? Battery { get; set; }

    public Depth? Depth { get; set; }

    public Armor? Armor { get; set; }

    public BagSize? BagSize { get; set; }

    public DetectionRate? DetectionRate { get; set; }

    public Tutorial? Tutorial { get; set; }

    public SoundEffect? GameStart { get; set; }

    public SoundEffect? BackgroundWaves { get; set; }

    public SoundEffect? CollectPositive { get; set; }

    /// <summary>The pickup sounds that take turns; two pickups in a row never share one while it holds two or more.</summary>
    public List<SoundEffect> CollectSounds => collectSounds;

    /// <summary>Starts a run from the menu: the run state is reset and the state becomes Playing.</summary>
    public void Play()
    {
        int upgrades = Need(Armor).NumUpgrades + Need(BagSize).NumUpgrades + Need(Battery).NumUpgrades
            + Need(DetectionRate).NumUpgrades + Need(Depth).NumUpgrades;

        // A player who has bought anything has seen a run through already.
        if (upgrades >= 1)
        {
            Need(Tutorial).SetCompleted();
        }

        Reset();
        Need(Game).CurrentState = Game.State.Playing;
        Need(GameStart).Play();
        Statistics?.GameStarted();
    }

    /// <summary>
    /// Ends the run with <paramref name="death"/>. It does not look at the state: every caller is only
    /// reached while a run is playing.
    /// </summary>
    public void SetGameOver(Game.Death death)
    {
        Need(Game).SetGameOver(death);
        Statistics?.GameOver(death);
    }

    protected override void Start()
    {
        Game game = Need(Game);
        WorldEnvironment environment = Need(Environment);

        Ui?.Setup();
        Detector?.Setup();
        Need(Position).SetTotalTiles(environment.CalculateTotalTiles());

        game.OnStateChanged += gameStateChanged;
        Need(Collection).OnItemAdded += itemAdded;
        Need(Lives).OnAmountChanged += livesChanged;
        subscribed = true;

        game.CurrentState = Game.State.None;
        Need(BackgroundWaves).Play();
    }

    protected override void Update()
    {
        if (Need(Game).CurrentState == Game.State.Playing)
        {
            UpdatePosition();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Coming back changes nothing: the player resumes from the pause screen.
        if (paused && Game is { CurrentState: Game.State.Playing } game)
        {
            game.CurrentState = Game.State.Paused;
        }
    }

    protected override void OnDestroy()
    {
        if (!subscribed)
        {
            return;
        }

        subscribed = false;
        Game!.OnStateChanged -= gameStateChanged;
        Collection!.OnItemAdded -= itemAdded;
        Lives!.OnAmountChanged -= livesChanged;
    }

    private static T Need<T>(T? reference)
        where T : class =>
        reference ?? throw new InvalidOperationException($"The run controller has no {typeof(T).Name} set.");

    private void Reset()
    {
        Need(Lives).Amount = (int)Need(Armor).CurrentValue;
        Need(Position).Value = 0f;
        Need(Collection).Reset();
    }

    private void UpdatePosition()
    {
        if (!Need(Position).Increment(Time.DeltaTime, Need(Battery).CurrentValue))
        {
            SetGameOver(Game.Death.BatteryEmpty);
        }
    }

    private void GameStateChanged(Game.State state)
    {
        if (state == Game.State.None)
        {
            Reset();
        }
    }

    private void ItemAdded(Treasure treasure, CollectionLayout layout)
    {
        Need(CollectPositive).Play();
        PlayPickupSound();

        // The end item is checked first: it ends the run as completed even when it also fills the bag.
        if (treasure.Id == Treasures.EndItemName)
        {
            SetGameOver(Game.Death.None);
            return;
        }

        if (Need(Collection).IsBagFull((int)Need(BagSize).CurrentValue))
        {
            SetGameOver(Game.Death.BagFull);
        }
    }

    private void PlayPickupSound()
    {
        int count = collectSounds.Count;
        if (count == 0)
        {
            return;
        }

        // Drawn over the whole pool, then stepped past a repeat; lastCollectIndex starts at 0, so the
        // very first pickup of a larger pool never plays entry 0.
        int index = Scene.Random.Range(0, count);
        if (index == lastCollectIndex)
        {
            index = index + 1 < count ? index + 1 : 0;
        }

        lastCollectIndex = index;
        collectSounds[index].Play();
    }

    private void LivesChanged(int lives)
    {
        if (lives <= 0)
        {
            SetGameOver(Game.Death.DetectorBroken);
        }
    }
}
