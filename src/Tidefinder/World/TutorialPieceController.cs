using Tidefinder.Engine.Rendering;
using Tidefinder.State;

namespace Tidefinder.World;

/// <summary>
/// A hint picture of the first runs (a marked treasure, a marked obstacle). It shows only until the
/// tutorial is completed: completing it hides every piece on the beach at once, and pieces placed later
/// keep their spawn but stay hidden.
/// </summary>
/// <remarks>
/// A piece listens for the completion from its first show until it is destroyed: subscribing on every
/// show would allocate a new invocation list each time a tile is rebuilt. A completion heard while the
/// piece is hidden changes nothing; completing the tutorial hides the object but leaves the pool's
/// bookkeeping alone, and the tile's next rebuild frees the piece as usual.
/// </remarks>
public sealed class TutorialPieceController : EntityController
{
    /// <summary>Opacity at full visibility (150 of 255).</summary>
    public const float MaxAlpha = 0.5882353f;

    private readonly Action completedHandler;
    private readonly Tutorial _tutorial;
    private readonly SpriteRenderer _spriteRenderer;
    private bool subscribed;

    public TutorialPieceController(EntityType entity, SpriteRenderer spriteRenderer, Tutorial tutorial)
        : base(entity)
    {
        ArgumentNullException.ThrowIfNull(spriteRenderer);
        ArgumentNullException.ThrowIfNull(tutorial);
        this._spriteRenderer = spriteRenderer;
        this._tutorial = tutorial;
        completedHandler = TutorialCompleted;
    }

    public Tutorial Tutorial => _tutorial;

    public SpriteRenderer SpriteRenderer => _spriteRenderer;

    /// <summary>Hides the piece if it shows, as <see cref="Hide"/> does; the tutorial's completion calls it.</summary>
    public void TutorialCompleted()
    {
        if (SceneObject.ActiveSelf)
        {
            Hide();
        }
    }

    protected override void Update()
    {
        _spriteRenderer.Color = HeightFade.Tint(Transform.Position.Y, MaxAlpha);
    }

    protected override void OnDestroy() => Unsubscribe();

    protected override void Show()
    {
        if (!subscribed)
        {
            _tutorial.OnCompleted += completedHandler;
            subscribed = true;
        }

        if (_tutorial.Completed)
        {
            Hide();
            return;
        }

        _spriteRenderer.Color = Color.White.WithAlpha(MaxAlpha);

        base.Show();
    }

    private void Unsubscribe()
    {
        if (subscribed)
        {
            _tutorial.OnCompleted -= completedHandler;
            subscribed = false;
        }
    }
}
