using System.Numerics;

namespace Tidefinder.World;

/// <summary>
/// One entity of a tile layout: its kind and its local place in the tile's entity pool (x across the
/// beach, y along it with larger y further ahead, z depth). A class, not a value: the entity showing it
/// holds this very instance, so two identical spawns in one layout stay two spawns.
/// </summary>
public sealed class EntitySpawn
{
    public EntitySpawn(EntityType entity, Vector3 position)
    {
        Entity = entity;
        Position = position;
    }

    public EntityType Entity { get; }

    public Vector3 Position { get; }

    public override string ToString() => $"{Entity} at {Position}";
}
