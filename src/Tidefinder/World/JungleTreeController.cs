using Tidefinder.Engine.Rendering;

namespace Tidefinder.World;

/// <summary>A jungle tree that shows one of its pictures at random each time it is placed.</summary>
public sealed class JungleTreeController : EntityController
{
    private readonly SpriteRenderer _spriteRenderer;
    private readonly Sprite[] _trees;

    public JungleTreeController(EntityType entity, SpriteRenderer spriteRenderer, IReadOnlyList<Sprite> trees)
        : base(entity)
    {
        ArgumentNullException.ThrowIfNull(spriteRenderer);
        ArgumentNullException.ThrowIfNull(trees);
        this._spriteRenderer = spriteRenderer;
        this._trees = [.. trees];
    }

    public SpriteRenderer SpriteRenderer => _spriteRenderer;

    /// <summary>The pictures to choose from; with none the tree keeps the one it has.</summary>
    public IReadOnlyList<Sprite> Trees => _trees;

    protected override void Show()
    {
        if (_trees.Length > 0)
        {
            _spriteRenderer.Sprite = _trees[Scene.Random.Range(0, _trees.Length)];
        }

        base.Show();
    }
}
