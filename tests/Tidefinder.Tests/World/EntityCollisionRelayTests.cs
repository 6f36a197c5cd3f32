using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.State;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

/// <summary>Solid parts on an entity's child objects (a parrot's bird, a cannon's ball) block the detector once per showing, like the entity's own.</summary>
public sealed class EntityCollisionRelayTests
{
    private const float Apart = 3f;

    /// <summary>
    /// The detector meets every part in turn. The first contact lets it through every part for the rest
    /// of the showing, so a many-part entity (a cannon and its ball) costs one hit, not one per part; and
    /// every part blocks again when next shown.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void TheFirstContactOpensEveryPartForTheShowingAndAllComeBack(int parts, bool onChildren)
    {
        var harness = new SceneHarness(Time.FixedDeltaTime);
        SceneObject root = harness.Scene.CreateObject("entity");
        EntityController entity = root.AddComponent(new EntityController(EntityType.Canon));
        var colliders = new List<BoxCollider2D>();
        for (int i = 0; i < parts; i++)
        {
            SceneObject holder = onChildren ? harness.Scene.CreateObject("part", root) : root;
            if (onChildren)
            {
                holder.AddComponent(new EntityCollisionRelay(entity));
            }

            BoxCollider2D part = holder.AddComponent<BoxCollider2D>();
            part.Size = Vector2.One;
            part.Offset = new Vector2(i * Apart, 0f);
            colliders.Add(part);
        }

        SceneObject detector = harness.Scene.CreateObject("detector");
        detector.Tag = Detector.Tag;
        detector.AddComponent<Rigidbody2D>();
        detector.AddComponent<BoxCollider2D>().Size = Vector2.One;
        HitCounter hits = detector.AddComponent<HitCounter>();
        var openAfterFirst = new List<bool>();
        for (int i = 0; i < parts; i++)
        {
            detector.Transform.LocalPosition = new Vector3(i * Apart, 0.3f, 0f);
            harness.Step(2);
            if (i == 0)
            {
                openAfterFirst.AddRange(colliders.Select(part => !part.Enabled));
            }
        }

        Assert.Equal(1, hits.Count);
        Assert.All(openAfterFirst, Assert.True);

        entity.Deactivate();

        Assert.All(colliders, part => Assert.True(part.Enabled));
    }

    [Fact]
    public void APartOnAChildIgnoresCollidersThatAreNotTheDetector()
    {
        var harness = new SceneHarness(Time.FixedDeltaTime);
        SceneObject root = harness.Scene.CreateObject("parrot");
        EntityController entity = root.AddComponent(new EntityController(EntityType.Parrot));
        SceneObject bird = harness.Scene.CreateObject("bird", root);
        bird.AddComponent(new EntityCollisionRelay(entity));
        BoxCollider2D part = bird.AddComponent<BoxCollider2D>();
        part.Size = Vector2.One;
        SceneObject other = harness.Scene.CreateObject("ball");
        other.Tag = "Untagged";
        other.AddComponent<Rigidbody2D>();
        other.AddComponent<BoxCollider2D>().Size = Vector2.One;

        harness.Step(2);

        Assert.True(part.Enabled);
        Assert.Equal(1, PhysicsWorld.For(harness.Scene).ContactCount);
    }

    private sealed class HitCounter : Component, ICollisionHandler
    {
        public int Count { get; private set; }

        public void OnCollisionEnter(Collider2D other, Collider2D own) => Count++;
    }
}
