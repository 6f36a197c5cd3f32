using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Physics;

/// <summary>
/// A scene's overlap physics: fixed steps of <see cref="Time.FixedDeltaTime"/> run in the scene's
/// <see cref="Scene.BeforeUpdate"/> seam, as many as the frame's time covers (at most
/// <see cref="MaxStepsPerFrame"/>), the rest carried to the next frame. Attached to a scene the first time
/// a collider or rigidbody wakes in it, so a scene without physics pays nothing.
/// </summary>
/// <remarks>
/// One step, in this order:
/// <list type="number">
/// <item>rigidbodies move their objects (target, else velocity);</item>
/// <item>every awake collider (active and enabled, or switched off since the last step) has its body put
/// where its transform now is (static areas too, so areas ride the objects they sit on), or switched off if the
/// collider no longer is active and enabled; then the broad phase is searched once for the pairs the
/// moves made;</item>
/// <item>the library steps; since every contact is disabled before it is solved, nothing moves;</item>
/// <item>the overlapping pairs are read from the contact list and compared with the last step's;</item>
/// <item>the resulting events are delivered to both sides.</item>
/// </list>
/// The library's own begin and end callbacks are not used: they fire inside its locked step, and it
/// reports separation synchronously when a body is switched off. Reading the touching contacts after the
/// step and keeping the pair set ourselves gives one rule for every case.
/// </remarks>
public sealed class PhysicsWorld
{
    public const int MaxStepsPerFrame = 5;

    // Frame times arrive as floats; without a little slack, 0.07 s minus three steps plus 0.01 s
    // falls a hair short of a step.
    private const double StepTolerance = 1e-6;

    // Room around the moving colliders within which static areas are kept in place: past the shapes' skin
    // (areas about 0.02 apart already touch) and any rounding of the boxes, so nothing that could touch a
    // moving body this step is left parked. More would only keep areas in place, and moving with their
    // parents every step, that cannot touch anything.
    private const float ReachMargin = 0.05f;

    // The library keeps ended contacts for reuse. Making this many at once ahead of play (a grid of
    // pieces against another, far from anything in the scene) fills that store past what a screen of entities needs.
    private const int WarmPiecesPerSide = 12;
    private const float WarmPieceSize = 0.1f;
    private const float WarmPlace = 1e4f;

    // The broad phase's tree doubles its node store (two nodes an entry) the first time the entries on at
    // once pass a power of two. Entries this far apart, well past their fattened boxes, never pair up.
    private const float WarmEntrySpacing = 1f;

    private static readonly ConditionalWeakTable<Scene, PhysicsWorld> Worlds = new();

    private readonly Scene scene;
    private readonly World world;
    private readonly ContactTracker tracker = new();
    private readonly List<Collider2D> colliders = [];

    // The colliders a step brings in line: every active and enabled one, and any switched off whose body is
    // still on. The pools' sleeping entities wait outside it, so a step costs what is awake, not all there is.
    private readonly List<Collider2D> tended = [];
    private readonly List<Rigidbody2D> rigidbodies = [];
    private readonly List<SceneObject> pendingRoots = [];
    private readonly List<Collider2D> found = [];
    private double carried;
    private bool attachmentsDirty;
    private int nextColliderId;

    private PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new World(BroadPhase) { Gravity = nkast.Aether.Physics2D.Common.Vector2.Zero };
        Shelf = new FixtureShelf(world);

        // Reported, never pushed: the contact keeps its touching state but is left out of the solver.
        world.ContactManager.PreSolve = static (Contact contact, ref Manifold _) => contact.Enabled = false;
        scene.BeforeUpdate += RunFrame;
    }

    /// <summary>Physics steps run in this scene so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Pairs currently overlapping (trigger and solid); for tests and diagnostics.</summary>
    public int ContactCount => tracker.ActivePairCount;

    internal FixtureShelf Shelf { get; }

    internal LeadingBroadPhase BroadPhase { get; } = new();

    /// <summary>
    /// Builds, ahead of play, enough physics shapes for <paramref name="count"/> colliders to show
    /// <paramref name="sprite"/>'s outlines at once at <paramref name="scale"/> (the object's planar lossy
    /// scale), so that showing it later allocates nothing.
    /// </summary>
    public void Prepare(Sprite sprite, System.Numerics.Vector2 scale, int count)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Shelf.Stock(sprite, ConvexPieces.Of(sprite), scale, count);
    }

    /// <summary>
    /// At the start of the next frame's physics (after the frame's starts, so objects a start clones are
    /// there), builds the bodies and shapes of every collider below <paramref name="root"/>, awake or not,
    /// and grows the library's stores for them, so that their first showing during play allocates nothing.
    /// Colliders that take a picture later get its shapes from <see cref="Prepare(Sprite, System.Numerics.Vector2, int)"/>.
    /// </summary>
    public void PrepareColliders(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        pendingRoots.Add(root);
    }

    public static PhysicsWorld For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Worlds.GetValue(scene, static s => new PhysicsWorld(s));
    }

    internal void Register(Collider2D collider)
    {
        if (!collider.Registered)
        {
            collider.Registered = true;
            collider.Id = ++nextColliderId;
            colliders.Add(collider);
        }

        if (!collider.Tended)
        {
            collider.Tended = true;
            tended.Add(collider);
        }

        attachmentsDirty = true;
    }

    internal void Register(Rigidbody2D rigidbody)
    {
        if (!rigidbody.Registered)
        {
            rigidbody.Registered = true;
            rigidbodies.Add(rigidbody);
        }

        attachmentsDirty = true;
    }

    internal void Unregister(Collider2D collider)
    {
        // Destruction settles outside the physics phase, so the library is never locked here.
        tracker.End(collider);
        collider.RemoveBody(world);
        if (collider.Registered)
        {
            collider.Registered = false;
            colliders.Remove(collider);
        }

        if (collider.Tended)
        {
            collider.Tended = false;
            tended.Remove(collider);
        }
    }

    internal void Unregister(Rigidbody2D rigidbody)
    {
        if (rigidbody.Registered)
        {
            rigidbody.Registered = false;
            rigidbodies.Remove(rigidbody);
        }

        attachmentsDirty = true;
    }

    internal void EndContacts(Collider2D collider) => tracker.End(collider);

    private void RunFrame()
    {
        if (pendingRoots.Count > 0)
        {
            PreparePending();
        }

        // Exits of colliders switched off since the last delivery come before anything new.
        tracker.Deliver();

        float step = Time.FixedDeltaTime;
        carried += scene.Time.DeltaTime;
        int steps = 0;
        while (carried >= step - StepTolerance && steps < MaxStepsPerFrame)
        {
            carried -= step;
            RunStep(step);
            steps++;
        }

        // Only a frame longer than the cap allows gets here; the backlog is dropped rather than replayed.
        if (carried >= step)
        {
            carried %= step;
        }
    }

    private void RunStep(float step)
    {
        if (attachmentsDirty)
        {
            attachmentsDirty = false;
            for (int i = 0; i < colliders.Count; i++)
            {
                colliders[i].ResolveAttachment();
            }
        }

        for (int i = 0; i < rigidbodies.Count; i++)
        {
            if (rigidbodies[i].IsActiveAndEnabled)
            {
                rigidbodies[i].Advance(step);
            }
        }

        Rect? reachable = MovingReach();

        // In place, keeping the order: a collider whose body has just been switched off drops out.
        int kept = 0;
        for (int i = 0; i < tended.Count; i++)
        {
            Collider2D collider = tended[i];
            if (collider.Sync(world, reachable))
            {
                tended[kept++] = collider;
            }
            else
            {
                collider.Tended = false;
            }
        }

        tended.RemoveRange(kept, tended.Count - kept);

        FindNewPairs();
        world.Step(step);
        StepCount++;
        CollectPairs();
        tracker.EndStep(step);
        tracker.Deliver();
    }

    /// <summary>The box around every moving collider, with room to spare for the skin of the shapes; none when nothing moves.</summary>
    private Rect? MovingReach()
    {
        Rect? box = null;
        for (int i = 0; i < tended.Count; i++)
        {
            Collider2D collider = tended[i];
            if (collider.IsMoving && collider.IsActiveAndEnabled)
            {
                Rect reach = collider.ReachBox;
                box = box is { } b ? Rect.FromMinMax(Vector2.Min(b.Min, reach.Min), Vector2.Max(b.Max, reach.Max)) : reach;
            }
        }

        return box is { } found
            ? new Rect(found.X - ReachMargin, found.Y - ReachMargin, found.Width + (2f * ReachMargin), found.Height + (2f * ReachMargin))
            : null;
    }

    private void PreparePending()
    {
        int total = colliders.Count;
        int entries = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            entries += colliders[i].MostFixtures(Shelf);
        }

        for (int r = 0; r < pendingRoots.Count; r++)
        {
            SceneObject root = pendingRoots[r];
            if (root.IsDestroyed)
            {
                continue;
            }

            root.GetComponentsInChildren(found, includeInactive: true);
            total += found.Count;
            for (int i = 0; i < found.Count; i++)
            {
                found[i].Prepare(this, world);
            }

            // Each body on once, so its fixtures have made their broad-phase records.
            for (int i = 0; i < found.Count; i++)
            {
                found[i].ExerciseBody();
            }

            // A collider found here may be registered already; counting it twice only leaves room to spare.
            for (int i = 0; i < found.Count; i++)
            {
                entries += found[i].MostFixtures(Shelf);
            }
        }

        pendingRoots.Clear();
        found.Clear();
        colliders.EnsureCapacity(total);
        tended.EnsureCapacity(total);
        tracker.EnsureCapacity(total);
        WarmContacts();
        WarmBroadPhase(entries);
    }

    private void WarmContacts()
    {
        var place = new nkast.Aether.Physics2D.Common.Vector2(WarmPlace, WarmPlace);
        Body first = world.CreateBody(place, 0f, BodyType.Dynamic);
        Body second = world.CreateBody(place, 0f, BodyType.Static);
        for (int i = 0; i < WarmPiecesPerSide; i++)
        {
            first.CreateRectangle(WarmPieceSize, WarmPieceSize, 1f, default);
            second.CreateRectangle(WarmPieceSize, WarmPieceSize, 1f, default);
        }

        world.Step(Time.FixedDeltaTime);
        world.Remove(first);
        world.Remove(second);
    }

    /// <summary>
    /// Puts <paramref name="entries"/> entries in the broad phase at once and takes them out again, so its
    /// tree holds every collider showing its largest shape at the same time without growing in play. The
    /// pieces weigh nothing: a body works its mass out again over all its pieces at every added one, which
    /// over a few thousand pieces costs a good part of start-up.
    /// </summary>
    private void WarmBroadPhase(int entries)
    {
        Body bench = world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(-WarmPlace, WarmPlace), 0f, BodyType.Static);
        for (int i = 0; i < entries; i++)
        {
            var at = new nkast.Aether.Physics2D.Common.Vector2(i * WarmEntrySpacing, 0f);
            bench.CreateRectangle(WarmPieceSize, WarmPieceSize, 0f, at);
        }

        world.Remove(bench);
    }

    /// <summary>
    /// One search of the broad phase for every entry moved since the last: an area that just arrived, was
    /// just enabled, was just rebuilt or came back within reach overlaps in this very step rather than the
    /// next. Searching once every body is in place, rather than once per body moved, costs one pass over the
    /// moved entries however many bodies moved.
    /// </summary>
    private void FindNewPairs()
    {
        ContactManager contacts = world.ContactManager;
        contacts.BroadPhase.UpdatePairs(contacts.OnBroadphaseCollision);
    }

    private void CollectPairs()
    {
        tracker.BeginStep();
        ContactListHead head = world.ContactList;
        for (Contact contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching)
            {
                continue;
            }

            var a = (Collider2D)contact.FixtureA.Body.Tag;
            var b = (Collider2D)contact.FixtureB.Body.Tag;

            // The parts of one moving body overlap each other by design.
            if (a.AttachedRigidbody is not null && a.AttachedRigidbody == b.AttachedRigidbody)
            {
                continue;
            }

            tracker.Touch(a, b);
        }
    }
}
