using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;
using Tidefinder.Tests.Run;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

/// <summary>
/// The screens as the scene wires them onto a real run controller, headless: the main menu with its play
/// button, the playing screen with its pause, resume and abort buttons (real buttons, each 200 × 100 at
/// its own place on a 1080 × 1920 view, listeners added as the scene builder adds them), and a recording
/// stand-in for the game-over screen. Click sounds, run sounds and (after <see cref="RunRig.TraceStates"/>)
/// state changes share the run's trace. Nothing has started until <see cref="Start"/>.
/// </summary>
internal sealed class UIControllerRig
{
    public const float Frame = 0.05f;

    public static readonly Vector2 PlayButton = new(200f, 150f);
    public static readonly Vector2 PauseButton = new(200f, 450f);
    public static readonly Vector2 ResumeButton = new(200f, 750f);
    public static readonly Vector2 AbortButton = new(200f, 1050f);

    public UIControllerRig()
    {
        Scene.Screen.SetSize(1080, 1920);
        SceneObject canvas = Scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();

        SceneObject screens = Stretch("screens", canvas);
        screens.SetActive(false);
        SceneObject menu = Stretch("menu", screens);
        Group = menu.AddComponent<CanvasGroup>();
        Menu = menu.AddComponent(new MainMenuCanvas(Run.Controller, Group));
        Button("play", menu, PlayButton).OnClick.Add(Menu.OnButtonPlay);

        SceneObject playing = Stretch("playing", screens);
        SceneObject unpaused = Stretch("unpaused", playing);
        SceneObject paused = Stretch("paused", playing);
        Playing = playing.AddComponent(new GamePlayingCanvas(Run.Game, paused, unpaused, Run.Sound("click")));
        Button("pause", Playing.UnpausedUI, PauseButton).OnClick.Add(Playing.OnButtonPause);
        Button("resume", Playing.PausedUI, ResumeButton).OnClick.Add(Playing.OnButtonUnpause);
        Button("abort", Playing.PausedUI, AbortButton).OnClick.Add(Playing.OnButtonAbort);

        GameOver = Stretch("game over", screens).AddComponent<TraceScreen>();
        GameOver.Name = "over";
        GameOver.Trace = Run.Trace;

        Controller = screens.AddComponent(new UIController(Run.Game, Menu, Playing, GameOver));
        Run.Controller.AttachScreens(Controller);
    }

    public RunRig Run { get; } = new(frame: Frame, traceScreens: false);

    public Scene Scene => Run.Harness.Scene;

    public Game Game => Run.Game;

    public UIController Controller { get; }

    public MainMenuCanvas Menu { get; }

    public CanvasGroup Group { get; }

    public GamePlayingCanvas Playing { get; }

    public TraceScreen GameOver { get; }

    /// <summary>What shows, as "menu", "playing+unpaused", "playing+paused" or "" for nothing of these two screens.</summary>
    public string Showing
    {
        get
        {
            var parts = new List<string>();
            if (Menu.SceneObject.ActiveInHierarchy)
            {
                parts.Add("menu");
            }

            if (Playing.SceneObject.ActiveInHierarchy)
            {
                parts.Add("playing");
            }

            if (Playing.UnpausedUI!.ActiveInHierarchy)
            {
                parts.Add("unpaused");
            }

            if (Playing.PausedUI!.ActiveInHierarchy)
            {
                parts.Add("paused");
            }

            return string.Join('+', parts);
        }
    }

    /// <summary>The first frame: the run controller starts and sets the screens up.</summary>
    public UIControllerRig Start()
    {
        Run.Start();
        return this;
    }

    /// <summary>A press and a release on <paramref name="at"/>, a frame each; the click lands in the second.</summary>
    public void Tap(Vector2 at)
    {
        Scene.Input.SetPointer(at, true);
        Run.Harness.Step();
        Scene.Input.SetPointer(at, false);
        Run.Harness.Step();
    }

    private SceneObject Stretch(string name, SceneObject parent)
    {
        SceneObject obj = Scene.CreateObject(name, parent);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return obj;
    }

    private TintButton Button(string name, SceneObject parent, Vector2 centre)
    {
        SceneObject obj = Scene.CreateObject(name, parent);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(200f, 100f);
        rect.AnchoredPosition = new Vector2(centre.X, -centre.Y);
        obj.AddComponent<Image>();
        return obj.AddComponent<TintButton>();
    }

    /// <summary>A screen that only writes what it is told into a trace, as "name:setup" and "name:State".</summary>
    internal sealed class TraceScreen : CanvasController
    {
        public string Name { get; set; } = "screen";

        public EventTrace? Trace { get; set; }

        public override void Setup() => Trace!.Entries.Add(Name + ":setup");

        public override void GameStateChanged(Game.State state) => Trace!.Entries.Add(Name + ":" + state);
    }
}
