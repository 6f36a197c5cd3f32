using Tidefinder.Engine.Rendering;

namespace Tidefinder.World;

/// <summary>A jungle tree that shows one of its pictures at random each time it is placed.</summary>
public sealed class JungleTreeController : EntityController
{
    private readonly SpriteRenderer spriteRenderer;
    private readonly Sprite[] trees;

    public JungleTreeController(EntityType entity, SpriteRenderer spriteRenderer, IReadOnlyList<Sprite> trees)
        : base(entity)
    {
        ArgumentNullException.ThrowIfNull(spriteRenderer);
        ArgumentNullException.ThrowIfNull(trees);
        this.spriteRenderer = spriteRenderer;
        this.trees = [.. trees];
    }

    public SpriteRenderer SpriteRenderer => spriteRenderer;

    /// <summary>The pictures to choose from; with none the tree keeps the one it has.</summary>
    public IReadOnlyList<Sprite> Trees => trees;

    protected override void Show()
    {
        if (trees.Length > 0)
        {
            spriteRenderer.Sprite = trees[Scene.Random.Range(0, trees.Length)];
        }

        base.Show();
    }
}
