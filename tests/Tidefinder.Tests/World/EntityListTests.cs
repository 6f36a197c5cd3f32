/*
 * Checks how an EntityList shares a batch of spawns among a fixed pool of controllers. Pool builds
 * one real controller per requested type under a common root, and the tests read the outcome from
 * each controller's spawn and active flag. The controllers start out showing, so
 * DeactivateEntities has to come before ActivateEntities for any to be free.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

public sealed class EntityListTests
{
    [Fact]
    public void SpawnsGoInListOrderToTheFirstFreeEntityOfTheirTypeAndTheSurplusIsDropped()
    {
        (EntityList list, EntityController[] pool) = Pool(EntityType.Tree, EntityType.Umbrella, EntityType.Tree, EntityType.CrabRed);
        list.DeactivateEntities();
        EntitySpawn[] spawns =
        [
            Spawn(EntityType.Tree, 1f), Spawn(EntityType.Umbrella, 2f), Spawn(EntityType.Umbrella, 3f),
            Spawn(EntityType.Tree, 4f), Spawn(EntityType.Tree, 5f), Spawn(EntityType.Parrot, 6f),
        ];

        list.ActivateEntities(spawns);

        // Trees 1 and 4 fill slots 0 and 2, and umbrella 2 fills slot 1. Umbrella 3, tree 5 and
        // parrot 6 find no free match and vanish without an error; the crab gets no spawn and
        // stays hidden.
        Assert.Equal([spawns[0], spawns[1], spawns[3], null], pool.Select(e => e.EntitySpawn));
        Assert.Equal([true, true, true, false], pool.Select(e => e.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoSpawnsOrAnEmptyListShowsNothingAfterThePoolWasFreed(bool empty)
    {
        (EntityList list, EntityController[] pool) = Pool(EntityType.Tree, EntityType.Umbrella);
        list.DeactivateEntities();
        // Shows the tree first, so that the second freeing has a spawn to clear.
        list.ActivateEntities([Spawn(EntityType.Tree, 1f)]);

        list.DeactivateEntities();
        list.ActivateEntities(empty ? [] : null);

        Assert.All(pool, e => Assert.Equal((false, false, (EntitySpawn?)null), (e.Activated, e.SceneObject.ActiveSelf, e.EntitySpawn)));
    }

    private static EntitySpawn Spawn(EntityType type, float y) => new(type, new Vector3(0f, y, 0f));

    private static (EntityList List, EntityController[] Pool) Pool(params EntityType[] types)
    {
        var scene = new SceneHarness().Scene;
        SceneObject root = scene.CreateObject("pool");
        var pool = new EntityController[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            pool[i] = scene.CreateObject(types[i].ToString(), root).AddComponent(new EntityController(types[i]));
        }

        EntityList list = root.AddComponent(new EntityList(pool));
        return (list, pool);
    }
}
