using Tidefinder.Audio;
using Tidefinder.Content;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.Run;
using Tidefinder.UI;
using Tidefinder.World;

namespace Tidefinder.Scenes;

/// <summary>The game's scene as <see cref="MainSceneBuilder"/> made it: the assets it runs on and its main components.</summary>
public sealed class MainScene
{
    internal MainScene(
        Scene scene,
        SceneAssets assets,
        GameContent content,
        FixedOrthoCamera camera,
        AudioController audio,
        SceneObject detector,
        Rigidbody2D detectorBody,
        BoxCollider2D coil,
        DetectorPhysics detectorPhysics,
        DetectorController detectorController,
        DetectorSkin detectorSkin,
        DetectorTouch detectorTouch,
        GoldDetector goldDetector,
        GameController run,
        TileController tiles,
        ScreenParts screens)
    {
        Scene = scene;
        Assets = assets;
        Content = content;
        Camera = camera;
        Audio = audio;
        Detector = detector;
        DetectorBody = detectorBody;
        Coil = coil;
        DetectorPhysics = detectorPhysics;
        DetectorController = detectorController;
        DetectorSkin = detectorSkin;
        DetectorTouch = detectorTouch;
        GoldDetector = goldDetector;
        Run = run;
        Tiles = tiles;
        Screens = screens.Screens;
        PlayButton = screens.PlayButton;
        ShopButton = screens.ShopButton;
        Shop = screens.Shop;
        BuyButtons = screens.BuyButtons;
        ShopCloseButton = screens.ShopCloseButton;
        TrophyRoom = screens.TrophyRoom;
        Settings = screens.Settings;
        PauseButton = screens.PauseButton;
        ResumeButton = screens.ResumeButton;
        AbortButton = screens.AbortButton;
        ClaimButton = screens.ClaimButton;
    }

    public Scene Scene { get; }

    public SceneAssets Assets { get; }

    public GameContent Content { get; }

    public FixedOrthoCamera Camera { get; }

    public AudioController Audio { get; }

    public SceneObject Detector { get; }

    public Rigidbody2D DetectorBody { get; }

    /// <summary>The coil: the detector's one collider, solid against obstacles and the area that digs.</summary>
    public BoxCollider2D Coil { get; }

    public DetectorPhysics DetectorPhysics { get; }

    public DetectorController DetectorController { get; }

    /// <summary>Dresses the detector in the worn skin and shows its damage.</summary>
    public DetectorSkin DetectorSkin { get; }

    /// <summary>Shows the drag hint while a run plays and nobody steers.</summary>
    public DetectorTouch DetectorTouch { get; }

    /// <summary>The gold overlay's component; its object is active only under the gold skin.</summary>
    public GoldDetector GoldDetector { get; }

    public GameController Run { get; }

    public TileController Tiles { get; }

    /// <summary>The switcher the run controller hands every state to; it shows the screen that state needs.</summary>
    public UIController Screens { get; }

    /// <summary>The menu's play button.</summary>
    public TintButton PlayButton { get; }

    /// <summary>The menu's shop button, which slides the upgrade shop in.</summary>
    public TintButton ShopButton { get; }

    /// <summary>The upgrade shop's panel, closed until the shop button opens it.</summary>
    public UpgradesDisplay Shop { get; }

    /// <summary>One buy button per upgrade track, in the shop's order: armour, bag, battery, depth, detection.</summary>
    public IReadOnlyList<TintButton> BuyButtons { get; }

    public TintButton ShopCloseButton { get; }

    /// <summary>The trophy room on the menu: its open and close buttons, tabs and panel.</summary>
    public TrophyRoom TrophyRoom { get; }

    /// <summary>The settings panel on the menu: the gear, the sliders, the switches and the reset with its question.</summary>
    public SettingsRoom Settings { get; }

    public TintButton PauseButton { get; }

    public TintButton ResumeButton { get; }

    /// <summary>The paused overlay's home button, which drops the run.</summary>
    public TintButton AbortButton { get; }

    /// <summary>The results' claim button, which banks the bag and goes back to the menu.</summary>
    public TintButton ClaimButton { get; }

    /// <summary>Lets go of saved state and the remote tuning, in the reverse of the order they were loaded.</summary>
    public void Unload()
    {
        Content.Unload();
        Assets.Unload();
    }
}
