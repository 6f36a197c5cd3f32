using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.State;

namespace Tidefinder.World;

/// <summary>
/// One pooled entity of a tile: it waits hidden until its tile hands it a spawn of its own type, shows
/// itself at the spawn's place, and hides again when the tile is rebuilt. Types with no behaviour of
/// their own (trees, umbrellas, surfboards, spikes) are served by this class as it stands.
/// </summary>
/// <remarks>
/// An entity is built showing, as the template draws it, so <see cref="Activated"/> starts true: the first
/// rebuild of its tile then hides it like any other. <see cref="Show"/> and <see cref="Hide"/> run only
/// through <see cref="Activate"/> and <see cref="Deactivate"/>, which keep the pool's bookkeeping.
/// </remarks>
public class EntityController : Component, ICollisionHandler
{
    /// <summary>Room for the colliders of an entity with more than one solid part (a cannon and its ball) without growing.</summary>
    private const int ExpectedSolidParts = 2;

    private readonly List<Collider2D> disabledColliders = new(ExpectedSolidParts);
    private readonly List<Collider2D> solidParts = new(ExpectedSolidParts);
    private readonly EntityType _entity;
    private bool solidPartsFound;
    private bool _activated = true;
    private EntitySpawn? _entitySpawn;

    public EntityController(EntityType entity)
    {
        this._entity = entity;
    }

    /// <summary>The type this entity serves, fixed when the pool builds it.</summary>
    public EntityType Entity => _entity;

    /// <summary>True while the entity is showing a spawn.</summary>
    public bool Activated => _activated;

    /// <summary>The spawn being shown; none while hidden.</summary>
    public EntitySpawn? EntitySpawn => _entitySpawn;

    /// <summary>Takes <paramref name="spawn"/> if this entity is free and of its type; false, changing nothing, otherwise.</summary>
    public bool Activate(EntitySpawn spawn)
    {
        ArgumentNullException.ThrowIfNull(spawn);
        if (_activated || spawn.Entity != _entity)
        {
            return false;
        }

        _entitySpawn = spawn;
        Show();
        _activated = true;
        return true;
    }

    /// <summary>Hides a showing entity and frees it; a free one is left alone.</summary>
    public void Deactivate()
    {
        if (!_activated)
        {
            return;
        }

        Hide();
        _activated = false;
        _entitySpawn = null;

        // The detector went through this showing's colliders; the next showing blocks again. Every one is
        // remembered, not just the last: a part left off would let the detector through in every later showing.
        for (int i = 0; i < disabledColliders.Count; i++)
        {
            disabledColliders[i].Enabled = true;
        }

        disabledColliders.Clear();
    }

    /// <summary>
    /// An entity blocks the detector once per showing: the collider that took the hit is switched off, so
    /// the detector passes through for the rest of the showing. The detector's own side (a life, a shake)
    /// is handled by the detector; other colliders are ignored. A solid part on a child object reaches
    /// here through its <see cref="EntityCollisionRelay"/>.
    /// </summary>
    public void OnCollisionEnter(Collider2D other, Collider2D own)
    {
        ArgumentNullException.ThrowIfNull(other);
        ArgumentNullException.ThrowIfNull(own);
        if (other.Tag != Detector.Tag || !own.Enabled)
        {
            return;
        }

        // Every solid part goes off at the first contact, not just the one touched: a cannon's ball and its
        // carriage would otherwise each cost a life, and an entity blocks the detector once per showing.
        if (!solidPartsFound)
        {
            FindSolidParts();
        }

        for (int i = 0; i < solidParts.Count; i++)
        {
            Collider2D part = solidParts[i];
            if (part.Enabled)
            {
                part.Enabled = false;
                disabledColliders.Add(part);
            }
        }

        if (own.Enabled)
        {
            own.Enabled = false;
            disabledColliders.Add(own);
        }
    }

    /// <summary>Places the entity at its spawn, then lets it be seen; subclasses pick their look first or after.</summary>
    protected virtual void Show()
    {
        if (_entitySpawn is not null)
        {
            Transform.LocalPosition = _entitySpawn.Position;
        }

        SceneObject.SetActive(true);
    }

    /// <summary>Deactivating the object also ends every frame task of its components.</summary>
    protected virtual void Hide() => SceneObject.SetActive(false);

    /// <summary>The entity's solid colliders, on itself and its children; its parts never change after it is built.</summary>
    private void FindSolidParts()
    {
        SceneObject.GetComponentsInChildren(solidParts, includeInactive: true);
        for (int i = solidParts.Count - 1; i >= 0; i--)
        {
            if (solidParts[i].IsTrigger)
            {
                solidParts.RemoveAt(i);
            }
        }

        solidPartsFound = true;
    }
}
