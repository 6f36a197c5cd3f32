/*
 * Selects the handler method Collider2D.Deliver calls; a kind without its own case there arrives
 * as OnTriggerExit.
 */
namespace Tidefinder.Engine.Physics;

internal enum ContactEventKind
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
}
