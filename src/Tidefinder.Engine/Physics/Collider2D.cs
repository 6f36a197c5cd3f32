using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Tidefinder.Engine.Rendering;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tidefinder.Engine.Physics;

/// <summary>
/// An area of a scene object that takes part in overlap reports. A trigger reports enter, stay and exit
/// to <see cref="ITriggerHandler"/>s; two solid colliders report the beginning of their overlap to
/// <see cref="ICollisionHandler"/>s. Handlers are components on the collider's own object, and both sides
/// of a pair hear about it. Nothing is ever pushed apart.
/// </summary>
/// <remarks>
/// A collider moves with the nearest <see cref="Rigidbody2D"/> on its object or above it; without one it
/// is a static area that follows its transform (a prop riding the ground it stands on). Two static areas never report
/// each other, and colliders moving with the same rigidbody never report each other either.
///
/// Disabling the collider, deactivating its object or destroying it ends its contacts at once: the exits
/// of its trigger pairs are queued then and delivered at the next delivery point (the current drain when
/// it happens inside a handler, otherwise the start of the next frame's physics), exactly once. Enabled
/// again, it begins its overlaps afresh in the next step. Shapes are built with the library's polygon
/// skin, so areas closer than about 0.02 world units already count as touching.
/// </remarks>
public abstract class Collider2D : Component
{
    private readonly List<Vector2[]> pieces = [];
    // Where parked bodies wait: far from anything in a scene, each on its own spot so they never crowd one
    // place of the broad phase.
    private const float ParkingX = -100_000f;
    private const float ParkingY = -100_000f;
    private const float ParkingSpacing = 8f;

    // How many steps of its last move a static area's broad-phase box is stretched ahead by: an area riding
    // a scrolling parent then keeps its box for several steps instead of leaving it every other one.
    private const float LeadSteps = 4f;

    // A jump longer than this (an object put somewhere new, say) says nothing of the way it goes next.
    private const float MaxLeadMove = 0.5f;

    // Room for the handlers of any entity, so the first delivery to a collider does not grow its lists.
    private const int HandlerCapacity = 4;

    private readonly List<Component> triggerHandlers = new(HandlerCapacity);
    private readonly List<Component> collisionHandlers = new(HandlerCapacity);
    private int scannedComponentCount = -1;
    private bool piecesDirty = true;

    // The box around the pieces in local units, before the object's scale; kept with the pieces.
    private Vector2 pieceMin;
    private Vector2 pieceMax;

    // The box about the body, relative to its centre, for the scale and turn it was last worked out for.
    private Vector2 reachTurned;
    private Vector2 reachExtent;
    private Vector2 reachScale;
    private float reachDegrees;
    private bool reachCached;

    // A static area out of every moving body's reach is parked far off instead of being moved each step.
    private bool parked;

    // Where the body was last put while in place and on; with the next place, the way a static area is going.
    private AetherVector2 lastPlaced;
    private bool hasLastPlaced;
    private bool fixturesDirty = true;
    private Vector2 fixtureScale;

    // The shelved set on the body while a shape from a source is shown, to go back on the shelf when it is not.
    private Fixture[]? shownFixtures;
    private object? shownSource;
    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsWorld? world;
    private Body? body;

    private protected Collider2D()
    {
    }

    /// <summary>Reports enter, stay and exit instead of collision begins. Changing it ends the current contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;

            // A pair is a trigger pair or a solid one for its whole life; the next step starts it as the other kind.
            world?.EndContacts(this);
        }
    }

    /// <summary>Where the shape sits in the object's local space, in local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>The tag of the collider's scene object.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>The rigidbody this collider moves with; null for a static area. Updated before each step.</summary>
    public Rigidbody2D? AttachedRigidbody { get; private set; }

    /// <summary>The world-space box around the shape as the transform stands now.</summary>
    public Rect Bounds
    {
        get
        {
            EnsurePieces();
            Matrix3x2 toWorld = Transform.WorldMatrix;
            Vector2 origin = Vector2.Transform(_offset, toWorld);
            Vector2 min = origin;
            Vector2 max = origin;
            for (int p = 0; p < pieces.Count; p++)
            {
                Vector2[] piece = pieces[p];
                for (int v = 0; v < piece.Length; v++)
                {
                    Vector2 point = Vector2.Transform(_offset + piece[v], toWorld);
                    min = Vector2.Min(min, point);
                    max = Vector2.Max(max, point);
                }
            }

            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Given by the world when the collider first registers; orders pair keys.</summary>
    internal int Id { get; set; }

    internal bool Registered { get; set; }

    /// <summary>In the world's list of colliders each step brings in line.</summary>
    internal bool Tended { get; set; }

    /// <summary>
    /// Appends the convex pieces of the shape (each at most eight vertices, counter-clockwise), in local
    /// units relative to <see cref="Offset"/> and before the object's scale.
    /// </summary>
    private protected abstract void BuildPieces(List<Vector2[]> output);

    /// <summary>
    /// The unchanging thing the shape was taken from (a sprite), or null for a shape made of the
    /// collider's own numbers. Fixtures built from a source are shelved in the world when the collider
    /// moves on, so the next collider showing the same source at the same scale reuses them.
    /// </summary>
    private protected virtual object? ShapeSource => null;

    /// <summary>Makes room, ahead of play, for the largest shape a collider of this kind may take from <paramref name="shelf"/>'s pictures.</summary>
    private protected virtual void Reserve(FixtureShelf shelf)
    {
    }

    /// <summary>The most fixtures a collider of this kind may take from <paramref name="shelf"/>'s pictures; none for one that takes no pictures.</summary>
    private protected virtual int MostShelvedFixtures(FixtureShelf shelf) => 0;

    /// <summary>The shape's own numbers changed; pieces and physics fixtures are rebuilt when next needed.</summary>
    private protected void MarkShapeChanged()
    {
        piecesDirty = true;
        fixturesDirty = true;
    }

    protected sealed override void Awake() => world = PhysicsWorld.For(Scene);

    protected sealed override void OnEnable() => world?.Register(this);

    protected sealed override void OnDisable() => world?.EndContacts(this);

    protected sealed override void OnDestroy() => world?.Unregister(this);

    internal void ResolveAttachment()
    {
        // Handlers are in place by the time a collider is attached; scanning now keeps the scan out of play.
        RefreshHandlers();
        for (SceneObject? obj = SceneObject; obj is not null; obj = obj.Parent)
        {
            Rigidbody2D? rigidbody = obj.GetComponent<Rigidbody2D>();
            if (rigidbody is not null && !rigidbody.IsDestroyed)
            {
                AttachedRigidbody = rigidbody;
                return;
            }
        }

        AttachedRigidbody = null;
    }

    /// <summary>
    /// Builds the body (switched off) and the shapes ahead of play, for a collider that may not have woken
    /// yet; waking later only switches the body on. The shapes are those of the shape and scale it has now.
    /// </summary>
    internal void Prepare(PhysicsWorld owner, World physics)
    {
        world ??= owner;
        ResolveAttachment();
        RefreshHandlers();
        if (body is null)
        {
            body = CreateBody(physics, AttachedRigidbody is null ? BodyType.Static : BodyType.Dynamic);
            body.Enabled = false;
        }

        if (!body.Enabled)
        {
            owner.Shelf.MakeRoom(body);
        }

        Reserve(owner.Shelf);
        pieces.EnsureCapacity(owner.Shelf.MostPieces);

        Vector3 scale = Transform.LossyScale;
        var planar = new Vector2(scale.X, scale.Y);
        if (fixturesDirty || planar != fixtureScale)
        {
            RebuildFixtures(planar);
        }
    }

    /// <summary>
    /// The most broad-phase entries this collider may hold at once: the shape it has now or the largest
    /// picture it may take later, whichever is more.
    /// </summary>
    internal int MostFixtures(FixtureShelf shelf) => Math.Max(body?.FixtureList.Count ?? 0, MostShelvedFixtures(shelf));

    /// <summary>Switches the body on and off again (when it is off), so the broad phase has grown to hold it.</summary>
    internal void ExerciseBody()
    {
        if (body is { Enabled: false })
        {
            body.Enabled = true;
            body.Enabled = false;
        }
    }

    /// <summary>Whether this collider moves with a rigidbody; such colliders set where static areas must be kept in place.</summary>
    internal bool IsMoving => AttachedRigidbody is not null;

    /// <summary>The world box that holds the body's shape, as the transform stands now.</summary>
    internal Rect ReachBox
    {
        get
        {
            Vector3 scale = Transform.LossyScale;
            return ReachBoxAt(Transform.TransformPoint(_offset), Transform.Rotation, new Vector2(scale.X, scale.Y));
        }
    }

    /// <summary>
    /// Brings the library's body in line with this collider before a step; called outside any step. A static
    /// area that no moving collider can touch this step (its box clear of <paramref name="reachable"/>, or
    /// nothing moving at all) is not moved with its object: its body waits far off, on a spot of its own,
    /// until it comes within reach again. Static areas never meet each other, so only the moving bodies'
    /// surroundings need their statics in place, and a world that scrolls as a whole costs what is near its
    /// moving bodies rather than everything in it.
    /// </summary>
    /// <remarks>
    /// The body is only placed: the broad phase notes which of its entries left their boxes, and the world
    /// looks for the new pairs of every body at once after all of them are in place. Returns false once the
    /// collider is switched off and its body with it: until it is enabled again, no step needs it.
    /// </remarks>
    internal bool Sync(World physics, Rect? reachable)
    {
        if (!IsActiveAndEnabled)
        {
            if (body is { Enabled: true })
            {
                body.Enabled = false;
            }

            hasLastPlaced = false;
            return false;
        }

        // Static areas never make contacts with each other; anything that moves is a dynamic body with no
        // gravity whose contacts are switched off before they are solved, so it is reported but never pushed.
        BodyType wanted = AttachedRigidbody is null ? BodyType.Static : BodyType.Dynamic;
        if (body is null)
        {
            body = CreateBody(physics, wanted);
        }

        if (!body.Enabled)
        {
            body.Enabled = true;
            hasLastPlaced = false;
        }

        if (body.BodyType != wanted)
        {
            body.BodyType = wanted;
        }

        Vector3 scale = Transform.LossyScale;
        var planar = new Vector2(scale.X, scale.Y);
        if (fixturesDirty || planar != fixtureScale)
        {
            RebuildFixtures(planar);
        }

        Vector2 position = Transform.TransformPoint(_offset);
        float rotation = Transform.Rotation;
        if (wanted == BodyType.Static && (reachable is not { } near || !Touches(ReachBoxAt(position, rotation, planar), near)))
        {
            if (!parked)
            {
                parked = true;
                var parking = new AetherVector2(ParkingX - (Id * ParkingSpacing), ParkingY);
                body.SetTransformIgnoreContacts(ref parking, 0f);
            }

            return true;
        }

        var placed = new AetherVector2(position.X, position.Y);
        AetherVector2 move = placed - lastPlaced;
        if (wanted == BodyType.Static && hasLastPlaced && !parked && move.LengthSquared() <= MaxLeadMove * MaxLeadMove)
        {
            LeadingBroadPhase broadPhase = world!.BroadPhase;
            broadPhase.Lead = move * LeadSteps;
            body.SetTransformIgnoreContacts(ref placed, rotation * Angles.DegreesToRadians);
            broadPhase.Lead = default;
        }
        else
        {
            body.SetTransformIgnoreContacts(ref placed, rotation * Angles.DegreesToRadians);
        }

        parked = false;
        lastPlaced = placed;
        hasLastPlaced = true;
        return true;
    }

    internal void RemoveBody(World physics)
    {
        hasLastPlaced = false;
        if (body is not null)
        {
            ShelveFixtures(body);
            physics.Remove(body);
            body = null;
        }
    }

    internal void Deliver(ContactEventKind kind, Collider2D other, float stepTime)
    {
        RefreshHandlers();
        if (kind == ContactEventKind.CollisionEnter)
        {
            for (int i = 0; i < collisionHandlers.Count; i++)
            {
                if (collisionHandlers[i].IsActiveAndEnabled)
                {
                    ((ICollisionHandler)collisionHandlers[i]).OnCollisionEnter(other, this);
                }
            }

            return;
        }

        for (int i = 0; i < triggerHandlers.Count; i++)
        {
            if (!triggerHandlers[i].IsActiveAndEnabled)
            {
                continue;
            }

            var handler = (ITriggerHandler)triggerHandlers[i];
            switch (kind)
            {
                case ContactEventKind.TriggerEnter:
                    handler.OnTriggerEnter(other);
                    break;
                case ContactEventKind.TriggerStay:
                    handler.OnTriggerStay(other, stepTime);
                    break;
                default:
                    handler.OnTriggerExit(other);
                    break;
            }
        }
    }

    private Body CreateBody(World physics, BodyType type)
    {
        Body created = physics.CreateBody(default, 0f, type);
        created.Tag = this;
        created.SleepingAllowed = false;
        created.IgnoreCCD = true;
        return created;
    }

    private void EnsurePieces()
    {
        if (!piecesDirty)
        {
            return;
        }

        pieces.Clear();
        BuildPieces(pieces);
        piecesDirty = false;
        reachCached = false;
        pieceMin = pieces.Count == 0 ? Vector2.Zero : new Vector2(float.MaxValue);
        pieceMax = pieces.Count == 0 ? Vector2.Zero : new Vector2(float.MinValue);
        for (int p = 0; p < pieces.Count; p++)
        {
            Vector2[] piece = pieces[p];
            for (int v = 0; v < piece.Length; v++)
            {
                pieceMin = Vector2.Min(pieceMin, piece[v]);
                pieceMax = Vector2.Max(pieceMax, piece[v]);
            }
        }
    }

    /// <summary>
    /// The world box around the body's shape with the body at <paramref name="centre"/>, turned by
    /// <paramref name="degrees"/>: the pieces' own box, scaled as the fixtures are, turned as the body is.
    /// Far tighter than a box that holds the shape however it turns, so an area is kept in place only where
    /// its shape itself comes near a moving body.
    /// </summary>
    private Rect ReachBoxAt(Vector2 centre, float degrees, Vector2 scale)
    {
        // Asked of every awake area every step while its object keeps one scale and turn: the box about
        // the body is worked out again only when one of them, or the shape, changed.
        EnsurePieces();
        if (!reachCached || scale != reachScale || degrees != reachDegrees)
        {
            Vector2 a = pieceMin * scale;
            Vector2 b = pieceMax * scale;
            Vector2 middle = (a + b) * 0.5f;
            Vector2 half = Vector2.Abs(b - a) * 0.5f;
            (float sin, float cos) = MathF.SinCos(degrees * Angles.DegreesToRadians);
            float absSin = MathF.Abs(sin);
            float absCos = MathF.Abs(cos);
            reachTurned = new Vector2((middle.X * cos) - (middle.Y * sin), (middle.X * sin) + (middle.Y * cos));
            reachExtent = new Vector2((absCos * half.X) + (absSin * half.Y), (absSin * half.X) + (absCos * half.Y));
            reachScale = scale;
            reachDegrees = degrees;
            reachCached = true;
        }

        return Rect.FromMinMax(centre + reachTurned - reachExtent, centre + reachTurned + reachExtent);
    }

    private static bool Touches(Rect a, Rect b) => a.X <= b.XMax && a.XMax >= b.X && a.Y <= b.YMax && a.YMax >= b.Y;

    private void RebuildFixtures(Vector2 scale)
    {
        EnsurePieces();
        Body target = body!;
        ShelveFixtures(target);
        fixtureScale = scale;
        fixturesDirty = false;
        object? source = ShapeSource;
        if (source is null)
        {
            FixtureShelf.CreateFixtures(target, pieces, scale);
            return;
        }

        Fixture[]? fixtures = world!.Shelf.Take(source, scale);
        if (fixtures is null)
        {
            FixtureShelf.CreateFixtures(target, pieces, scale);
            fixtures = new Fixture[target.FixtureList.Count];
            for (int f = 0; f < fixtures.Length; f++)
            {
                fixtures[f] = target.FixtureList[f];
            }
        }
        else
        {
            for (int f = 0; f < fixtures.Length; f++)
            {
                target.Add(fixtures[f]);
            }
        }

        shownFixtures = fixtures;
        shownSource = source;
    }

    /// <summary>Takes every fixture off the body: a source's set goes back on the shelf, the rest are dropped.</summary>
    private void ShelveFixtures(Body target)
    {
        if (shownFixtures is not null)
        {
            for (int f = 0; f < shownFixtures.Length; f++)
            {
                target.Remove(shownFixtures[f]);
            }

            world!.Shelf.Put(shownSource!, fixtureScale, shownFixtures);
            shownFixtures = null;
            shownSource = null;
        }

        while (target.FixtureList.Count > 0)
        {
            target.Remove(target.FixtureList[^1]);
        }
    }

    private void RefreshHandlers()
    {
        // Components are only ever added to an object (never removed short of destroying it), so an
        // unchanged count means an unchanged set of handlers.
        IReadOnlyList<Component> components = SceneObject.Components;
        if (components.Count == scannedComponentCount)
        {
            return;
        }

        triggerHandlers.Clear();
        collisionHandlers.Clear();
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ITriggerHandler)
            {
                triggerHandlers.Add(components[i]);
            }

            if (components[i] is ICollisionHandler)
            {
                collisionHandlers.Add(components[i]);
            }
        }

        scannedComponentCount = components.Count;
    }
}
