using System.Globalization;
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.State;
using Tidefinder.UI;
using Tidefinder.World;
using Xunit.Abstractions;

namespace Tidefinder.Tests.Scenes;

/// <summary>
/// The whole world played on the real scene and content: what the scroller rebuilds has left the view
/// first, and a player who steers onto each site in turn digs every one of them at the first detection
/// level.
/// </summary>
public sealed class WorldGeometryTests(SceneMedia media, ITestOutputHelper output) : IClassFixture<SceneMedia>
{
    /// <summary>More than the whole world takes at the run's speed.</summary>
    private const int MaxFrames = 40_000;

    private static readonly Rect View = new(-FixedOrthoCamera.GameWidth / 2f, 0f, FixedOrthoCamera.GameWidth, 2f * FixedOrthoCamera.ReferenceViewCentre);

    /// <summary>
    /// The coil sweeps from side to side, so the obstacles react as they do in play; hits and the bag are
    /// topped up so the run lasts to the world's end. Whenever the scroller rebuilds a tile, everything
    /// that stood on it in the frame before must have been clear of the view.
    /// </summary>
    [Fact]
    public void ATileIsRebuiltOnlyOnceEverythingOnItHasLeftTheView()
    {
        GameRig rig = RigForTheWholeWorld();
        rig.PressPlay();
        Position position = rig.Main.Content.Position;
        var shown = new List<(TileDisplay Display, EntityController Entity, Rect Bounds)>();
        var renderers = new List<SpriteRenderer>();
        var faults = new List<string>();
        int rebuilds = 0;
        int lastTiles = rig.Main.Tiles.TotalTiles;
        for (int frame = 0; frame < MaxFrames && rig.Game.CurrentState == Game.State.Playing; frame++)
        {
            float sweep = MathF.Sin(frame * 0.01f);
            rig.Scene.Input.SetPointer(new Vector2((sweep + 1f) / 2f * GameRig.ViewWidth, GameRig.ViewHeight / 2f), true);
            KeepTheRunGoing(rig);
            rig.Harness.Step();

            if (rig.Main.Tiles.TotalTiles != lastTiles)
            {
                lastTiles = rig.Main.Tiles.TotalTiles;
                rebuilds++;
                TileDisplay rebuilt = rig.Main.Tiles.Displays[^1];
                foreach ((TileDisplay display, EntityController entity, Rect bounds) in shown)
                {
                    if (display == rebuilt && Overlaps(bounds, View))
                    {
                        faults.Add(string.Create(CultureInfo.InvariantCulture, $"{entity.Entity} at {bounds} hidden at distance {position.Value:0.00}"));
                    }
                }
            }

            shown.Clear();
            foreach (TileDisplay display in rig.Main.Tiles.Displays)
            {
                foreach (EntityController entity in display.EntityList!.Entities)
                {
                    if (entity.Activated && entity.SceneObject.ActiveInHierarchy && VisibleBounds(entity, renderers) is { } bounds)
                    {
                        shown.Add((display, entity, bounds));
                    }
                }
            }
        }

        output.WriteLine($"whole world: {rebuilds} tiles rebuilt, {faults.Count} entities hidden in view");
        Assert.True(position.Value >= position.MaxValue, $"the run ended at {position.Value:0.0} of {position.MaxValue:0.0}");
        Assert.True(rebuilds >= 60, $"only {rebuilds} tiles were rebuilt on the way");
        Assert.True(faults.Count == 0, $"{faults.Count} entities vanished in view: {string.Join("; ", faults.Take(10))}");
    }

    /// <summary>
    /// Nothing but the sites is in the way (every other collider is switched off), and the steering is
    /// perfect: the coil goes for the lowest site still ahead of it. Every site the world shows on the way
    /// is dug up, the final chest last.
    /// </summary>
    [Fact]
    public void APlayerWhoSteersOntoEachSiteInTurnDigsEveryOneAtTheFirstLevel()
    {
        GameRig rig = RigForTheWholeWorld();
        Assert.Equal(0, rig.Main.Content.DetectionRate.NumUpgrades);
        rig.PressPlay();

        // A showing is a site on one build of its tile: a pool's entity shows a new site each rebuild.
        var builds = new Dictionary<TileDisplay, int>();
        var seen = new HashSet<(TreasureController Site, int Build)>();
        var colliders = new List<Collider2D>();
        int dug = 0;
        string? lastDug = null;
        rig.Main.Assets.Collection.OnItemAdded += (item, _) =>
        {
            dug++;
            lastDug = item.Id;
        };

        // Steering follows the finger's travel since it went down, so it goes down in the middle (no swing).
        rig.Scene.Input.SetPointer(new Vector2(GameRig.ViewWidth / 2f, GameRig.ViewHeight / 2f), true);
        rig.Harness.Step();
        int lastTiles = rig.Main.Tiles.TotalTiles;
        for (int frame = 0; frame < MaxFrames && rig.Game.CurrentState == Game.State.Playing; frame++)
        {
            if (rig.Main.Tiles.TotalTiles != lastTiles)
            {
                lastTiles = rig.Main.Tiles.TotalTiles;
                TileDisplay rebuilt = rig.Main.Tiles.Displays[^1];
                builds[rebuilt] = builds.GetValueOrDefault(rebuilt) + 1;
            }

            SwitchOffAllButSites(rig, colliders);
            TreasureController? target = null;
            foreach (TileDisplay display in rig.Main.Tiles.Displays)
            {
                foreach (EntityController entity in display.EntityList!.Entities)
                {
                    if (entity is TreasureController { Activated: true, Item: not null } site && site.SceneObject.ActiveInHierarchy)
                    {
                        seen.Add((site, builds.GetValueOrDefault(display)));
                    }
                }
            }

            foreach (TreasureController site in rig.Showing<TreasureController>(s => s.Item is not null))
            {
                if (site.Transform.Position.Y > rig.CoilCentre.Y - 1.2f)
                {
                    target = site;
                    break;
                }
            }

            float x = target is null ? GameRig.ViewWidth / 2f : rig.PointerFor(target.Transform.Position);
            rig.Scene.Input.SetPointer(new Vector2(x, GameRig.ViewHeight / 2f), true);
            KeepTheBagOpen(rig);
            rig.Harness.Step();
        }

        output.WriteLine($"perfect steering: dug {dug} of the {seen.Count} sites the world showed, the last one {lastDug}");
        Assert.Equal(Game.Death.None, rig.Game.LastDeath);
        Assert.Equal("end_chest", lastDug);
        Assert.True(seen.Count >= 60, $"only {seen.Count} sites showed on the way");
        Assert.True(dug == seen.Count, $"dug {dug} of the {seen.Count} sites the world showed");
    }

    private GameRig RigForTheWholeWorld()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("upgrades.battery", int.MaxValue);
        store.SetInt("upgrades.bag_size", int.MaxValue);
        return new GameRig(media, store);
    }

    private static void KeepTheRunGoing(GameRig rig)
    {
        Lives lives = rig.Main.Assets.Lives;
        if (lives.Amount < 3)
        {
            lives.Amount = 10;
        }

        KeepTheBagOpen(rig);
    }

    private static void KeepTheBagOpen(GameRig rig)
    {
        List<Tidefinder.Catalogue.Treasure> items = rig.Main.Assets.Collection.Items;
        if (items.Count > 3)
        {
            items.RemoveRange(0, items.Count - 3);
        }
    }

    private static void SwitchOffAllButSites(GameRig rig, List<Collider2D> colliders)
    {
        foreach (TileDisplay display in rig.Main.Tiles.Displays)
        {
            foreach (EntityController entity in display.EntityList!.Entities)
            {
                if (entity is TreasureController)
                {
                    continue;
                }

                colliders.Clear();
                entity.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
                foreach (Collider2D collider in colliders)
                {
                    collider.Enabled = false;
                }
            }
        }
    }

    /// <summary>The world box around everything of the entity that is drawn now; none when nothing is.</summary>
    private static Rect? VisibleBounds(EntityController entity, List<SpriteRenderer> renderers)
    {
        renderers.Clear();
        entity.SceneObject.GetComponentsInChildren(renderers);
        Rect? box = null;
        foreach (SpriteRenderer renderer in renderers)
        {
            if (renderer.Enabled && renderer.Sprite is not null && renderer.Color.A > 0f)
            {
                Rect bounds = renderer.Bounds;
                box = box is { } b ? Rect.FromMinMax(Vector2.Min(b.Min, bounds.Min), Vector2.Max(b.Max, bounds.Max)) : bounds;
            }
        }

        return box;
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y;
}
