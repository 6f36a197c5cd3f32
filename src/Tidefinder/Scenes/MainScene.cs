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
    internal MainScene(Scene scene, SceneAssets assets, GameContent content)
    {
        Scene = scene;
        Assets = assets;
        Content = content;
    }

    public Scene Scene { get; }

    public SceneAssets Assets { get; }

    public GameContent Content { get; }

    public FixedOrthoCamera Camera { get; internal set; } = null!;

    public AudioController Audio { get; internal set; } = null!;

    public SceneObject Detector { get; internal set; } = null!;

    public Rigidbody2D DetectorBody { get; internal set; } = null!;

    /// <summary>The coil: the detector's one collider, solid against obstacles and the area that digs.</summary>
    public BoxCollider2D Coil { get; internal set; } = null!;

    public DetectorPhysics DetectorPhysics { get; internal set; } = null!;

    public DetectorController DetectorController { get; internal set; } = null!;

    public DetectorLooks DetectorLooks { get; internal set; } = null!;

    public GameController Run { get; internal set; } = null!;

    public TileController Tiles { get; internal set; } = null!;

    public DebugLine DebugLine { get; internal set; } = null!;

    public QuickStart QuickStart { get; internal set; } = null!;

    /// <summary>Lets go of saved state and the remote tuning, in the reverse of the order they were loaded.</summary>
    public void Unload()
    {
        Content.Unload();
        Assets.Unload();
    }
}
