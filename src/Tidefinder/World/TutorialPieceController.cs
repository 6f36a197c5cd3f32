using Tidefinder.Engine.Rendering;
using Tidefinder.State;

namespace Tidefinder.World;

/// <summary>
/// A hint picture of the first runs (a marked treasure, a marked obstacle). It shows only until the
/// tutorial is completed: completing it hides every piece on the beach at once, and pieces placed later
/// keep their spawn but stay hidden.
/// </summary>
/// <remarks>
/// A piece listens for the completion only while it shows, so the shared tutorial never holds on to
/// pieces that are hidden; completing the tutorial hides the object but leaves the pool's bookkeeping
/// alone, and the tile's next rebuild frees the piece as usual.
/// </remarks>
public sealed class TutorialPieceController : EntityController
{
    /// <summary>Opacity at full visibility (150 of 255).</summary>
    public const float MaxAlpha = 0.5882353f;

    private readonly Action completedHandler;
    private Tutorial? tutorial;
    private SpriteRenderer? spriteRenderer;

    public TutorialPieceController() => completedHandler = TutorialCompleted;

    public Tutorial? Tutorial
    {
        get => tutorial;
        set => tutorial = value;
    }

    public SpriteRenderer? SpriteRenderer
    {
        get => spriteRenderer;
        set => spriteRenderer = value;
    }

    /// <summary>Hides the piece, as <see cref="Hide"/> does; the tutorial's completion calls it.</summary>
    public void TutorialCompleted() => Hide();

    protected override void Update()
    {
        if (spriteRenderer is not null)
        {
            spriteRenderer.Color = HeightFade.Tint(Transform.Position.Y, MaxAlpha);
        }
    }

    protected override void OnDestroy()
    {
        if (tutorial is not null)
        {
            tutorial.OnCompleted -= completedHandler;
        }
    }

    protected override void Show()
    {
        if (tutorial is not null)
        {
            // Taken off first, so a piece shown twice without a hide in between still hides only once.
            tutorial.OnCompleted -= completedHandler;
            tutorial.OnCompleted += completedHandler;
            if (tutorial.Completed)
            {
                Hide();
                return;
            }
        }

        if (spriteRenderer is not null)
        {
            spriteRenderer.Color = Color.White.WithAlpha(MaxAlpha);
        }

        base.Show();
    }

    protected override void Hide()
    {
        if (tutorial is not null)
        {
            tutorial.OnCompleted -= completedHandler;
        }

        base.Hide();
    }
}
