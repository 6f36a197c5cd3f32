using Tidefinder.Engine.Rendering;

namespace Tidefinder.World;

/// <summary>A jungle tree that shows one of its pictures at random each time it is placed.</summary>
public sealed class JungleTreeController : EntityController
{
    private SpriteRenderer? spriteRenderer;
    private Sprite[] trees = [];

    public SpriteRenderer? SpriteRenderer
    {
        get => spriteRenderer;
        set => spriteRenderer = value;
    }

    /// <summary>The pictures to choose from; with none the tree keeps the one it has.</summary>
    public IReadOnlyList<Sprite> Trees
    {
        get => trees;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            trees = [.. value];
        }
    }

    protected override void Show()
    {
        if (trees.Length > 0 && spriteRenderer is not null)
        {
            spriteRenderer.Sprite = trees[Scene.Random.Range(0, trees.Length)];
        }

        base.Show();
    }
}
