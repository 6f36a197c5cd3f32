using Tidefinder.Engine;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// One full screen. The screen switcher hands every write of the game state to each screen, and each
/// screen decides for itself whether it shows and what it shows.
/// </summary>
public abstract class CanvasController : Component
{
    /// <summary>One-time preparation, made before the first state reaches the screen.</summary>
    public virtual void Setup()
    {
    }

    /// <summary>Called on every write of the state, also when it is unchanged, so each case must be safe to repeat.</summary>
    public abstract void GameStateChanged(Game.State state);

    /// <summary>Hiding also stops whatever frame task the screen still had running.</summary>
    protected void Show(bool shown) => SceneObject.SetActive(shown);
}
