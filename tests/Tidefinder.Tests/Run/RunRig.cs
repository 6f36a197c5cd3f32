using System.Globalization;
using Tidefinder.Audio;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.Progression;
using Tidefinder.Run;
using Tidefinder.State;
using Tidefinder.Tests.Catalogue;
using Tidefinder.Tests.Fixtures;
using Tidefinder.Tests.Progression;
using Tidefinder.World;

namespace Tidefinder.Tests.Run;

/// <summary>
/// The shared run state and a run controller as the scene wires them, with every sound, state change,
/// screen set-up and statistics call written into one ordered trace. Nothing has started until
/// <see cref="Start"/> steps the first frame, so a test can still add components or change the data.
/// </summary>
/// <remarks>
/// The run controller takes its detector and its statistics when it is made: a rig that wants its own
/// builds them through <c>detector</c> and <c>statistics</c>, over this rig's state. One that hands the
/// controller real screens passes <c>traceScreens: false</c> and attaches them itself.
/// </remarks>
internal sealed class RunRig
{
    public const float MoveSpeed = 2f;

    public RunRig(
        RunData? data = null,
        IRandom? random = null,
        float frame = 0.05f,
        Func<RunRig, DetectorController>? detector = null,
        Func<RunRig, IRunStatistics>? statistics = null,
        bool traceScreens = true)
    {
        data ??= new RunData();
        Harness = new SceneHarness(frame, random);
        Game = new Game("Game", Store);
        Lives = new Lives("Lives");
        Position = new Position("Position", MoveSpeed);
        Collection = new Collection("Collection");
        Tutorial = new Tutorial("Tutorial", Store);
        Detector = new Detector("Detector");

        Armor = (Armor)Track(nameof(Tidefinder.Progression.Armor), data.Armor, data.ArmorLevel);
        BagSize = (BagSize)Track(nameof(Tidefinder.Progression.BagSize), data.BagSize, data.BagSizeLevel);
        Battery = (Battery)Track(nameof(Tidefinder.Progression.Battery), data.Battery, data.BatteryLevel);
        Depth = (Depth)Track(nameof(Tidefinder.Progression.Depth), "0", 0);
        DetectionRate = (DetectionRate)Track(nameof(Tidefinder.Progression.DetectionRate), "1", 0);
        Game.Load();
        Tutorial.Load();

        Environment = World(data.ZoneTiles);
        GameStart = Sound("game_start");
        BackgroundWaves = Sound("background_waves");
        CollectPositive = Sound("collect");

        var pickups = new List<SoundEffect>();
        for (int i = 0; i < data.PickupSounds; i++)
        {
            pickups.Add(Sound("pickup_" + i.ToString(CultureInfo.InvariantCulture)));
        }

        DetectorController? built = detector?.Invoke(this);
        IRunStatistics reports = statistics?.Invoke(this) ?? Statistics;
        Root = Harness.Scene.CreateObject("Run");
        Controller = Root.AddComponent(new GameController(
            Environment,
            Game,
            Lives,
            Position,
            Collection,
            Tutorial,
            new UpgradeTracks(Armor, BagSize, Battery, Depth, DetectionRate),
            new RunSounds(GameStart, BackgroundWaves, CollectPositive, pickups),
            reports,
            built));
        if (traceScreens)
        {
            Controller.AttachScreens(Screens);
        }

        Screens.Game = Game;
        Screens.Trace = Trace;
        Statistics.Game = Game;
        Statistics.Trace = Trace;
    }

    public SceneHarness Harness { get; }

    public RecordingStore Store { get; } = new();

    public EventTrace Trace { get; } = new();

    public Game Game { get; }

    public Lives Lives { get; }

    public Position Position { get; }

    public Collection Collection { get; }

    public Tutorial Tutorial { get; }

    public Detector Detector { get; }

    public Armor Armor { get; }

    public BagSize BagSize { get; }

    public Battery Battery { get; }

    public Depth Depth { get; }

    public DetectionRate DetectionRate { get; }

    public Tidefinder.World.Environment Environment { get; }

    public SoundEffect GameStart { get; }

    public SoundEffect BackgroundWaves { get; }

    public SoundEffect CollectPositive { get; }

    public SceneObject Root { get; }

    public GameController Controller { get; }

    public TraceScreens Screens { get; } = new();

    public TraceStatistics Statistics { get; } = new();

    /// <summary>The trace's entries from the next one on; call before acting, read after.</summary>
    public int Mark => Trace.Entries.Count;

    /// <summary>Runs the first frame: everything starts.</summary>
    public RunRig Start()
    {
        Harness.Step();
        return this;
    }

    /// <summary>Starts the scene and a run, as the menu's play button does.</summary>
    public RunRig StartPlaying()
    {
        Start();
        Controller.Play();
        return this;
    }

    public List<string> Since(int mark) => Trace.Entries[mark..];

    /// <summary>Every game state change as "state:X", heard after the screens and the run controller.</summary>
    public void TraceStates() => Game.OnStateChanged += Trace.Record<Game.State>("state");

    public void TraceLives() => Lives.OnAmountChanged += Trace.Record<int>("lives");

    public Treasure Treasure(string name) => new(name, Store, name, 10, null, null);

    public SoundEffect Sound(string name)
    {
        var effect = new SoundEffect(name, new AudioClip(name, new short[8], ClipSynthesizer.SampleRate));
        effect.OnPlay += Trace.Record("sound:" + name);
        return effect;
    }

    private static Tidefinder.World.Environment World(int[] zoneTiles)
    {
        var zones = new List<Zone>();
        for (int i = 0; i < zoneTiles.Length; i++)
        {
            zones.Add(new Zone("zone" + i.ToString(CultureInfo.InvariantCulture), new ScriptedRandom(), forcedOrder: false, zoneTiles[i], [], null));
        }

        var region = new Region("beach", new ScriptedRandom(), [], zones);
        return new Tidefinder.World.Environment("world", new Prefab("entity pool", _ => { }), [region]);
    }

    private UpgradeableProperty Track(string kind, string ladder, int level)
    {
        string key = "upgrades." + kind.ToLowerInvariant();
        Store.Backing.SetInt(key, level);
        UpgradeableProperty track = Tracks.Create(kind, Store, ladder, key);
        track.Load();
        return track;
    }

    /// <summary>The screen switcher's stand-in: its set-up subscribes to the state, as the real one does.</summary>
    internal sealed class TraceScreens : IScreenSwitcher
    {
        public Game? Game { get; set; }

        public EventTrace? Trace { get; set; }

        public int SetupCalls { get; private set; }

        public void Setup()
        {
            SetupCalls++;
            Trace!.Entries.Add("screens:setup");
            Game!.OnStateChanged += Trace.Record<Game.State>("screens");
        }
    }

    internal sealed class TraceStatistics : IRunStatistics
    {
        public Game? Game { get; set; }

        public EventTrace? Trace { get; set; }

        public void GameStarted() => Trace!.Entries.Add("stats:start runs=" + Game!.NumberOfRuns.ToString(CultureInfo.InvariantCulture));

        public void GameOver(Game.Death death) =>
            Trace!.Entries.Add($"stats:over {death} state={Game!.CurrentState} runs={Game.NumberOfRuns.ToString(CultureInfo.InvariantCulture)}");
    }
}
