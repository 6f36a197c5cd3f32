/*
 * Checks that pooled entities come complete, with pictures, sounds, colliders, tuning and a way to
 * hear of hits. Each test makes its own GameRig from the SceneMedia that xUnit creates once for
 * the class. The entities are read from the first tile display's list, either looked up by type
 * with Pooled or walked in full, and no run is played.
 */
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Scenes;
using Tidefinder.World;

namespace Tidefinder.Tests.Scenes;

/// <summary>The entity pool of the real scene, built from the real content and art.</summary>
public sealed class EntityPoolTests(SceneMedia media) : IClassFixture<SceneMedia>
{
    /// <summary>
    /// Each type listed here needs a case for its controller in the switch below, or the default
    /// branch fails the test.
    /// </summary>
    public static TheoryData<EntityType> Triggered => [EntityType.BeachBall, EntityType.CrabBlue, EntityType.Canon, EntityType.SandCastle, EntityType.Watermelon];

    [Theory]
    [MemberData(nameof(Triggered))]
    public void EachTriggeredObstacleIsBuiltWithItsPicturesSoundsAndColliders(EntityType type)
    {
        var rig = new GameRig(media);
        TriggerableController entity = Assert.IsAssignableFrom<TriggerableController>(Pooled(rig, type));

        switch (entity)
        {
            case BeachBallController ball:
                // The property pattern does not match null, so this demands the collider itself as
                // well as its trigger flag.
                Assert.True(ball.TriggerCollider is { IsTrigger: true });
                Assert.True(ball.XOffset > 0f && ball.RotateSpeed > 0f);
                break;
            case BlueCrabController crab:
                Assert.NotNull(crab.SpriteRenderer);
                Assert.NotNull(crab.StillFrame);
                Assert.Equal(3, crab.Images.Count);
                Assert.Equal("crab_scurry", crab.ScurrySound?.Name);
                Assert.True(crab.SpawnRange > 0f && crab.MoveRange > 0f && crab.FrameTime > 0f);
                break;
            case CanonController canon:
                Assert.NotNull(canon.Firing?.GetComponent<SpriteRenderer>()?.Sprite);
                Assert.NotNull(canon.CanonBall?.GetComponent<SpriteRenderer>()?.Sprite);
                Assert.True(canon.CanonBall.GetComponent<Collider2D>() is { IsTrigger: false });
                Assert.Equal("cannon_fire", canon.FireSound?.Name);
                break;
            case SandCastleController castle:
                Material material = Assert.IsType<Material>(castle.SpriteRenderer?.Material);
                Assert.Equal(SandCastleController.SandShader, material.Shader);
                Assert.True(castle.StartOffset > 0f && castle.StartOffset < 1f);
                Assert.Equal("castle_popup", castle.PopupSound?.Name);
                break;
            case WatermelonController melon:
                Assert.True(melon.TriggerCollider is { IsTrigger: true });
                Assert.NotNull(melon.Ball?.GetComponent<SpriteRenderer>()?.Sprite);
                Assert.NotNull(melon.Sand?.GetComponent<SpriteRenderer>()?.Sprite);
                Assert.Equal("melon_land", melon.LandSound?.Name);
                break;
            default:
                Assert.Fail($"{type} is built as a plain {entity.GetType().Name}");
                break;
        }

        var colliders = new List<Collider2D>();
        // Inactive parts are included, so a part that is switched off in the pool is still
        // checked.
        entity.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        // Both kinds are asked for separately, because a plain count of colliders would not show
        // that one kind is missing.
        Assert.Contains(colliders, collider => collider.IsTrigger);
        Assert.Contains(colliders, collider => !collider.IsTrigger);
    }

    /// <summary>
    /// A solid part that does not tell its entity of a hit keeps blocking the detector for the rest of the
    /// showing. Each one must sit beside its entity or pass its hits on to it.
    /// </summary>
    [Fact]
    public void EverySolidPartOfEveryEntityReportsItsHitsToThatEntity()
    {
        var rig = new GameRig(media);
        var deaf = new List<string>();
        var colliders = new List<Collider2D>();
        foreach (EntityController entity in rig.Main.Tiles.Displays[0].EntityList!.Entities)
        {
            // The list is shared by the whole loop, so it is emptied before each entity.
            colliders.Clear();
            entity.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (Collider2D solid in colliders)
            {
                // A controller on the part's own object comes first; otherwise the relay's Owner
                // is taken. With neither, hears is null and a solid part counts as deaf.
                EntityController? hears = solid.SceneObject.GetComponent<EntityController>()
                    ?? solid.SceneObject.GetComponent<EntityCollisionRelay>()?.Owner;
                // Compared by reference, so a part that reports to another entity of the same type
                // is deaf too. Triggers are skipped, as the rule covers solid parts only.
                if (!solid.IsTrigger && !ReferenceEquals(hears, entity))
                {
                    deaf.Add($"{entity.Entity}/{solid.SceneObject.Name}");
                }
            }
        }

        Assert.Empty(deaf);
        // An empty pool would pass the check above, so a known entity has to be present.
        Assert.Contains(rig.Main.Tiles.Displays[0].EntityList!.Entities, entity => entity is ParrotController);
    }

    /// <summary>
    /// The tuning and draw orders now read from the data are the ones the scene was built with before they
    /// moved there: a red crab's pace, the detector's picture over the world, the heads-up screen's place
    /// among the screens.
    /// </summary>
    [Fact]
    public void TheSceneBuiltFromTheDataKeepsItsTuningAndDrawOrders()
    {
        var rig = new GameRig(media);

        RedCrabController crab = Assert.IsType<RedCrabController>(Pooled(rig, EntityType.CrabRed));
        // A missing object or canvas gives null, which IsType rejects, so no separate check is
        // needed.
        Canvas hud = Assert.IsType<Canvas>(rig.Scene.Find("Playing Canvas")?.GetComponent<Canvas>());

        // Compared without a tolerance: the value read from the data has to be the same float as
        // the literal.
        Assert.Equal(0.35f, crab.MoveSpeed);
        Assert.Equal(30, rig.Main.DetectorSkin.SpriteRenderer.SortOrder);
        Assert.Equal(20, hud.SortOrder);
    }

    private static EntityController Pooled(GameRig rig, EntityType type)
    {
        // Returns the first entity of the type in list order. An absent type throws with its name,
        // so the test fails here and not on a null later.
        foreach (EntityController entity in rig.Main.Tiles.Displays[0].EntityList!.Entities)
        {
            if (entity.Entity == type)
            {
                return entity;
            }
        }

        throw new InvalidOperationException($"The pool holds no {type}.");
    }
}
