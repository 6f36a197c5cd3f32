using Tidefinder.Engine;

namespace Tidefinder.World;

/// <summary>
/// One tile's pool of entities, on the root of the pool's object. A tile build frees every entity, then
/// hands the layout's spawns out in list order, each to the first free entity of its type in pool order.
/// </summary>
public sealed class EntityList : Component
{
    private readonly EntityController[] _entities;

    /// <param name="entities">The pool's entities in the fixed order the template gives; offers go through them in this order.</param>
    public EntityList(IEnumerable<EntityController> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        this._entities = [.. entities];
    }

    public IReadOnlyList<EntityController> Entities => _entities;

    public void DeactivateEntities()
    {
        EntityController[] pool = _entities;
        for (int i = 0; i < pool.Length; i++)
        {
            pool[i].Deactivate();
        }
    }

    /// <summary>
    /// A spawn that finds no free entity of its type is dropped: a layout may list more of a type than a
    /// pool holds, and then only the first ones in list order show.
    /// </summary>
    public void ActivateEntities(IReadOnlyList<EntitySpawn>? spawns)
    {
        if (spawns is null || spawns.Count == 0)
        {
            return;
        }

        EntityController[] pool = _entities;
        for (int s = 0; s < spawns.Count; s++)
        {
            EntitySpawn spawn = spawns[s];
            for (int i = 0; i < pool.Length; i++)
            {
                if (pool[i].Activate(spawn))
                {
                    break;
                }
            }
        }
    }
}
