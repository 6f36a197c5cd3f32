using Tidefinder.Engine;
using Tidefinder.Engine.Physics;

namespace Tidefinder.World;

/// <summary>
/// Hands the contacts of a solid part that lives on its own child object (the parrot's bird, the cannon's
/// ball) to the entity that owns it. Contacts are reported only to components beside the collider, so
/// without this the entity never hears of the hit and the part keeps blocking the detector for the rest
/// of the showing.
/// </summary>
public sealed class EntityCollisionRelay : Component, ICollisionHandler
{
    private readonly EntityController _owner;

    public EntityCollisionRelay(EntityController owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        this._owner = owner;
    }

    /// <summary>The entity the part belongs to; it switches the part off and back on like its own collider.</summary>
    public EntityController Owner => _owner;

    public void OnCollisionEnter(Collider2D other, Collider2D own) => _owner.OnCollisionEnter(other, own);
}
