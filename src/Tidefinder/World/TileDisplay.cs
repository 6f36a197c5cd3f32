using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.World;

/// <summary>
/// One strip of beach on screen: a background and its own pool of entities, rebuilt in place each time the
/// scroller moves it to the top of the stack. The pool is cloned once and reused for every tile after.
/// </summary>
public sealed class TileDisplay : Component
{
    private readonly Environment _environment;
    private readonly SpriteRenderer _background;
    private EntityList? _entityList;
    private TileLayout? _activeLayout;

    public Environment Environment => _environment;

    public TileDisplay(Environment environment, SpriteRenderer background)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(background);
        this._environment = environment;
        this._background = background;
    }

    public SpriteRenderer Background => _background;

    /// <summary>This display's own clone of the world's entity pool; none before <see cref="Setup"/>.</summary>
    public EntityList? EntityList => _entityList;

    /// <summary>The layout the tile was last built from; none for an empty tile.</summary>
    public TileLayout? ActiveLayout => _activeLayout;

    public void Setup()
    {
        SetupEntities();
        SceneObject.SetActive(true);
    }

    /// <summary>Gives the display a fresh pool cloned from the world's template, replacing any it had.</summary>
    public void SetupEntities()
    {
        Environment world = _environment;
        if (_entityList is not null && !_entityList.SceneObject.IsDestroyed)
        {
            Scene.Destroy(_entityList.SceneObject);
        }

        SceneObject pool = Scene.Instantiate(world.Entities, SceneObject);
        _entityList = pool.GetRequiredComponent<EntityList>();
    }

    /// <summary>Builds the tile as the active zone's tile number <paramref name="tileNum"/>: layout, background, entities.</summary>
    public void BuildTile(int tileNum)
    {
        Zone zone = _environment.Zone;
        TileLayout? layout = zone.LayoutForTile(tileNum);
        _activeLayout = layout;
        SetBackground(layout);
        EntityList pool = _entityList ?? throw new InvalidOperationException(
            $"Tile display '{SceneObject.Name}' was built before its set-up made its entity pool.");
        CentreEntitiesOnSand(pool);
        pool.DeactivateEntities();
        pool.ActivateEntities(layout?.Spawns);
    }

    // The name keeps the spelling the rest of the project's data and tools already use.
    public void SetVerticalPositon(float yPos) => Transform.LocalPosition = new Vector3(0f, yPos, 0f);

    /// <summary>
    /// A layout's own background wins; otherwise a random one of the active region, drawn for every tile.
    /// A region with no backgrounds at all keeps the picture the display already shows rather than failing.
    /// </summary>
    public void SetBackground(TileLayout? layout)
    {
        if (layout?.OverrideBackground is { } own)
        {
            _background.Sprite = own;
            return;
        }

        IReadOnlyList<Sprite> backgrounds = _environment.Region.Backgrounds;
        if (backgrounds.Count == 0)
        {
            return;
        }

        _background.Sprite = backgrounds[Scene.Random.Range(0, backgrounds.Count)];
    }

    /// <summary>
    /// The pool keeps its place along the tile (its origin on the tile's lower edge, as the template lays
    /// it) and moves across to the middle of this background's sand, before any entity places itself in it.
    /// </summary>
    private void CentreEntitiesOnSand(EntityList pool)
    {
        float centre = _background.Sprite is { } shown && _environment.TryGetSand(shown, out SandBand band) ? band.Centre : 0f;
        Transform place = pool.Transform;
        Vector3 local = place.LocalPosition;
        if (local.X != centre)
        {
            place.LocalPosition = local with { X = centre };
        }
    }
}
