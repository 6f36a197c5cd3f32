/*
 * Exercises the life of a pooled entity: built showing, hidden when deactivated, shown again by a
 * spawn of its own type, and opened to the detector after one contact. The show and hide tests
 * drive a RecordingEntity, which logs each hook call before running the base behaviour, so the log
 * proves order as well as absence of calls. The collision tests lay a mover with a rigid body over
 * a plain controller's box and step the scene. A showing entity refuses spawns, so a test has to
 * deactivate a new one before Activate can succeed.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.State;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

public sealed class EntityControllerTests
{
    [Fact]
    public void AnEntityIsBuiltShowingAndItsFirstDeactivationHidesIt()
    {
        var scene = new SceneHarness().Scene;
        RecordingEntity entity = RecordingEntity.Create(scene, EntityType.Tree);

        bool builtShowing = entity.Activated && entity.SceneObject.ActiveSelf;
        entity.Deactivate();
        // The repeat must do nothing: the log below holds one "hide", not two.
        entity.Deactivate();

        Assert.True(builtShowing);
        Assert.Equal(["hide"], entity.Calls);
        Assert.False(entity.Activated || entity.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFreeEntityTakesASpawnOfItsTypeShowsItAtItsPlaceAndFreesItAgain()
    {
        var scene = new SceneHarness().Scene;
        RecordingEntity entity = RecordingEntity.Create(scene, EntityType.Umbrella);
        entity.Deactivate();
        var spawn = new EntitySpawn(EntityType.Umbrella, new Vector3(-2f, 7.5f, 0.25f));

        bool taken = entity.Activate(spawn);
        (bool, bool, EntitySpawn?, Vector3) shown = (entity.Activated, entity.SceneObject.ActiveSelf, entity.EntitySpawn, entity.Transform.LocalPosition);
        // Freeing clears the spawn and both flags, so the tuple above has to be captured before
        // this call.
        entity.Deactivate();

        Assert.True(taken);
        Assert.Equal((true, true, spawn, spawn.Position), shown);
        Assert.Equal((false, false, null), (entity.Activated, entity.SceneObject.ActiveSelf, entity.EntitySpawn));
        // The first "hide" comes from the setup. "active=False" shows that the object was still
        // hidden when Show began, so nothing is visible before the hook runs.
        Assert.Equal(["hide", "show:active=False", "hide"], entity.Calls);
    }

    /// <summary>
    /// The first row offers the right type to an entity that is busy; the other two offer a wrong
    /// type to a free one. None is refused like any other mismatch, so it is no wildcard.
    /// </summary>
    [Theory]
    [InlineData(true, EntityType.Tree)]
    [InlineData(false, EntityType.SpecialTree)]
    [InlineData(false, EntityType.None)]
    public void AShowingEntityOrASpawnOfAnotherTypeIsRefusedWithoutAChange(bool alreadyShowing, EntityType offered)
    {
        var scene = new SceneHarness().Scene;
        RecordingEntity entity = RecordingEntity.Create(scene, EntityType.Tree);
        entity.Deactivate();
        var first = new EntitySpawn(EntityType.Tree, new Vector3(1f, 2f, 0f));
        if (alreadyShowing)
        {
            entity.Activate(first);
        }

        // The setup has already logged one call, or two when the entity is showing, so a refusal
        // is measured against this count rather than against zero.
        int calls = entity.Calls.Count;
        bool taken = entity.Activate(new EntitySpawn(offered, new Vector3(9f, 9f, 0f)));

        Assert.False(taken);
        Assert.Equal(calls, entity.Calls.Count);
        Assert.Equal(alreadyShowing ? first : null, entity.EntitySpawn);
        // A free entity that was never placed stays at the origin; a showing one keeps its first
        // place. Neither may pick up (9, 9).
        Assert.Equal(alreadyShowing ? new Vector3(1f, 2f, 0f) : Vector3.Zero, entity.Transform.LocalPosition);
    }

    /// <summary>
    /// The detector sits on the obstacle: the first step's contact switches the obstacle's collider off
    /// (the detector's stays on); it stays off for the showing and is back, blocking again, when next shown.
    /// </summary>
    [Fact]
    public void TheDetectorIsBlockedOncePerShowing()
    {
        var harness = new SceneHarness(Time.FixedDeltaTime);
        (EntityController obstacle, BoxCollider2D own) = Obstacle(harness.Scene);
        // Both boxes are one unit wide and 0.3 apart, so they overlap by 0.7 from the start and
        // need no movement to touch.
        BoxCollider2D detector = Mover(harness.Scene, Detector.Tag, new Vector2(0.3f, 0f));

        harness.Step(3);
        // Read now because Deactivate switches the collider back on.
        bool offDuringShowing = !own.Enabled;
        obstacle.Deactivate();
        bool backOnWhenFreed = own.Enabled;
        obstacle.Activate(new EntitySpawn(EntityType.Spikes, Vector3.Zero));
        harness.Step(3);

        Assert.True(offDuringShowing);
        Assert.True(backOnWhenFreed);
        // The collider was on again when freed, so finding it off here takes a fresh contact in
        // the second showing.
        Assert.False(own.Enabled);
        Assert.True(detector.Enabled);
    }

    /// <summary>
    /// The "detector" row holds only while that spelling differs from Detector.Tag.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("detector")]
    [InlineData("Crab")]
    public void CollidersOfOtherTagsRunIntoTheObstacleWithoutSwitchingItOff(string tag)
    {
        var harness = new SceneHarness(Time.FixedDeltaTime);
        (_, BoxCollider2D own) = Obstacle(harness.Scene);
        Mover(harness.Scene, tag, new Vector2(0.3f, 0f));

        harness.Step(3);

        Assert.True(own.Enabled);
        // Proves that the two boxes did meet; without it, a mover that missed would pass the test
        // as well.
        Assert.Equal(1, PhysicsWorld.For(harness.Scene).ContactCount);
    }

    /// <summary>
    /// The entity is left showing at the origin, as built, so the first contact needs no spawn.
    /// </summary>
    private static (EntityController Entity, BoxCollider2D Collider) Obstacle(Scene scene)
    {
        SceneObject obj = scene.CreateObject("spikes");
        BoxCollider2D box = obj.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;
        EntityController entity = obj.AddComponent(new EntityController(EntityType.Spikes));
        return (entity, box);
    }

    /// <summary>
    /// Only the mover gets a rigid body, which is enough for the pair to make contact.
    /// </summary>
    private static BoxCollider2D Mover(Scene scene, string tag, Vector2 at)
    {
        SceneObject obj = scene.CreateObject("mover");
        obj.Tag = tag;
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        obj.AddComponent<Rigidbody2D>();
        BoxCollider2D box = obj.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;
        return box;
    }
}

/// <summary>A plain entity that lists its show and hide calls, and whether it was already visible when shown.</summary>
internal sealed class RecordingEntity(EntityType type) : EntityController(type)
{
    public List<string> Calls { get; } = [];

    public static RecordingEntity Create(Scene scene, EntityType type) =>
        scene.CreateObject(type.ToString()).AddComponent(new RecordingEntity(type));

    protected override void Show()
    {
        // Logged ahead of the base call, so the entry holds the visibility on entering Show, not
        // the result of it.
        Calls.Add($"show:active={SceneObject.ActiveSelf}");
        base.Show();
    }

    protected override void Hide()
    {
        Calls.Add("hide");
        base.Hide();
    }
}
