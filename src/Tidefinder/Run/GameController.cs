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
    private readonly SoundEffect[] collectSounds;
    private readonly Action<Game.State> gameStateChanged;
    private readonly Action<Treasure, CollectionLayout> itemAdded;
    private readonly Action<int> livesChanged;
    private IScreenSwitcher? screens;
    private int lastCollectIndex;
    private bool subscribed;

    /// <param name="detector">The detector's controller; none in scenes without a detector.</param>
    /// <param name="statistics">Where each run's start and end are reported.</param>
    /// <param name="collectSounds">The pickup sounds that take turns; two pickups in a row never share one while it holds two or more.</param>
    public GameController(
        WorldEnvironment environment,
        Game game,
        Lives lives,
        Position position,
        Collection collection,
        Tutorial tutorial,
        UpgradeTracks upgrades,
        RunSounds sounds,
        IRunStatistics statistics,
        DetectorController? detector)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(lives);
        ArgumentNullException.ThrowIfNull(position);
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(tutorial);
        ArgumentNullException.ThrowIfNull(upgrades);
        ArgumentNullException.ThrowIfNull(sounds);
        ArgumentNullException.ThrowIfNull(statistics);
        Environment = environment;
        Game = game;
        Lives = lives;
        Position = position;
        Collection = collection;
        Tutorial = tutorial;
        Upgrades = upgrades;
        Sounds = sounds;
        Statistics = statistics;
        Detector = detector;
        collectSounds = [.. sounds.Pickups];

        // Made once, so subscribing and unsubscribing pass the very same delegates.
        gameStateChanged = GameStateChanged;
        itemAdded = ItemAdded;
        livesChanged = LivesChanged;
    }

    public DetectorController? Detector { get; }

    public IRunStatistics Statistics { get; }

    public WorldEnvironment Environment { get; }

    public Game Game { get; }

    public Lives Lives { get; }

    public Position Position { get; }

    public Collection Collection { get; }

    public Tutorial Tutorial { get; }

    public UpgradeTracks Upgrades { get; }

    public RunSounds Sounds { get; }

    /// <summary>
    /// Hands over the screen switcher. The screens are built after this controller, because their buttons
    /// start runs through it, so the switcher cannot come through the constructor; it must be handed over
    /// once, before the scene starts.
    /// </summary>
    /// <exception cref="InvalidOperationException">Screens were handed over already.</exception>
    public void AttachScreens(IScreenSwitcher switcher)
    {
        ArgumentNullException.ThrowIfNull(switcher);
        if (screens is not null)
        {
            throw new InvalidOperationException($"The run controller on '{SceneObject.Name}' already has its screens.");
        }

        screens = switcher;
    }

    /// <summary>Starts a run from the menu: the run state is reset and the state becomes Playing.</summary>
    public void Play()
    {
        UpgradeTracks tracks = Upgrades;
        int upgrades = tracks.Armor.NumUpgrades + tracks.BagSize.NumUpgrades + tracks.Battery.NumUpgrades
            + tracks.DetectionRate.NumUpgrades + tracks.Depth.NumUpgrades;

        // A player who has bought anything has seen a run through already.
        if (upgrades >= 1)
        {
            Tutorial.SetCompleted();
        }

        Reset();
        Game.CurrentState = Game.State.Playing;
        Sounds.GameStart.Play();
        Statistics.GameStarted();
    }

    /// <summary>
    /// Ends the run with <paramref name="death"/>. It does not look at the state: every caller is only
    /// reached while a run is playing.
    /// </summary>
    public void SetGameOver(Game.Death death)
    {
        Game.SetGameOver(death);
        Statistics.GameOver(death);
    }

    protected override void Start()
    {
        IScreenSwitcher switcher = screens ?? throw new InvalidOperationException(
            $"The run controller on '{SceneObject.Name}' started before its screens were handed over.");
        switcher.Setup();
        Detector?.Setup();
        Position.SetTotalTiles(Environment.CalculateTotalTiles());

        Game.OnStateChanged += gameStateChanged;
        Collection.OnItemAdded += itemAdded;
        Lives.OnAmountChanged += livesChanged;
        subscribed = true;

        Game.CurrentState = Game.State.None;
        Sounds.BackgroundWaves.Play();
    }

    protected override void Update()
    {
        if (Game.CurrentState == Game.State.Playing)
        {
            UpdatePosition();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Coming back changes nothing: the player resumes from the pause screen.
        if (paused && Game.CurrentState == Game.State.Playing)
        {
            Game.CurrentState = Game.State.Paused;
        }
    }

    protected override void OnDestroy()
    {
        if (!subscribed)
        {
            return;
        }

        subscribed = false;
        Game.OnStateChanged -= gameStateChanged;
        Collection.OnItemAdded -= itemAdded;
        Lives.OnAmountChanged -= livesChanged;
    }

    private void Reset()
    {
        Lives.Amount = (int)Upgrades.Armor.CurrentValue;
        Position.Value = 0f;
        Collection.Reset();
    }

    private void UpdatePosition()
    {
        if (!Position.Increment(Time.DeltaTime, Upgrades.Battery.CurrentValue))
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
        Sounds.CollectPositive.Play();
        PlayPickupSound();

        // The end item is checked first: it ends the run as completed even when it also fills the bag.
        if (treasure.Id == Treasures.EndItemName)
        {
            SetGameOver(Game.Death.None);
            return;
        }

        if (Collection.IsBagFull((int)Upgrades.BagSize.CurrentValue))
        {
            SetGameOver(Game.Death.BagFull);
        }
    }

    private void PlayPickupSound()
    {
        int count = collectSounds.Length;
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
