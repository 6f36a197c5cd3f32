using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tidefinder.Engine.Physics;

/// <summary>
/// The library's tree broad phase, told how far a static area is about to travel. The library moves a
/// static body as if it stood still, so its entry's fattened box has room only for a tenth of a unit
/// around the shape; an area riding a scrolling parent leaves that box every other step, and each time
/// the tree takes its entry out, puts it back and searches around it for pairs. Given the motion ahead,
/// the tree stretches the box along it, so the same area stays inside its box for many steps.
/// </summary>
/// <remarks>
/// Only how long an entry keeps its box changes: a pair still needs the shapes themselves to touch, so
/// the overlaps reported are the same.
/// </remarks>
internal sealed class LeadingBroadPhase : IBroadPhase
{
    private readonly DynamicTreeBroadPhase tree = new();

    /// <summary>The travel ahead of the entries moved next, or zero for none; set around one body's move.</summary>
    public AetherVector2 Lead { get; set; }

    public int ProxyCount => tree.ProxyCount;

    public void UpdatePairs(BroadphaseDelegate callback) => tree.UpdatePairs(callback);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestOverlap(proxyIdA, proxyIdB);

    public int AddProxy(ref AABB aabb) => tree.AddProxy(ref aabb);

    public void RemoveProxy(int proxyId) => tree.RemoveProxy(proxyId);

    public void MoveProxy(int proxyId, ref AABB aabb, AetherVector2 displacement) =>
        tree.MoveProxy(proxyId, ref aabb, displacement + Lead);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetProxy(proxyId, ref proxy);

    public FixtureProxy GetProxy(int proxyId) => tree.GetProxy(proxyId);

    public void TouchProxy(int proxyId) => tree.TouchProxy(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);

    public void ShiftOrigin(AetherVector2 newOrigin) => tree.ShiftOrigin(newOrigin);
}
