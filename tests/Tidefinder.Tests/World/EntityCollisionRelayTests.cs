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
    /// The detector meets every part in turn. Each part it struck lets it through for the rest of the
    /// showing, and every one of them blocks again when next shown, not only the last one struck.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Parts_struck_by_the_detector_switch_off_for_the_showing_and_all_come_back(int parts, bool onChildren)
    {
        var harness = new SceneHarness(Time.FixedDeltaTime);
        SceneObject root = harness.Scene.CreateObject("entity");
        EntityController entity = root.AddComponent<EntityController>();
        entity.Entity = EntityType.Canon;
        var colliders = new List<BoxCollider2D>();
        for (int i = 0; i < parts; i++)
        {
            SceneObject holder = onChildren ? harness.Scene.CreateObject("part", root) : root;
            if (onChildren)
            {
                holder.AddComponent<EntityCollisionRelay>().Owner = entity;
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
        var struck = new List<bool>();
        for (int i = 0; i < parts; i++)
        {
            detector.Transform.LocalPosition = new Vector3(i * Apart, 0.3f, 0f);
            harness.Step(2);
            struck.Add(!colliders[i].Enabled);
        }

        entity.Deactivate();

        Assert.All(struck, Assert.True);
        Assert.All(colliders, part => Assert.True(part.Enabled));
    }

    [Fact]
    public void A_part_on_a_child_ignores_colliders_that_are_not_the_detector()
    {
        var harness = new SceneHarness(Time.FixedDeltaTime);
        SceneObject root = harness.Scene.CreateObject("parrot");
        EntityController entity = root.AddComponent<EntityController>();
        SceneObject bird = harness.Scene.CreateObject("bird", root);
        bird.AddComponent<EntityCollisionRelay>().Owner = entity;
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
}
