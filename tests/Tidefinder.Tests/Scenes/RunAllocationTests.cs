using System.Globalization;
using System.Numerics;
using Tidefinder.Catalogue;
using Tidefinder.State;
using Tidefinder.World;

namespace Tidefinder.Tests.Scenes;

/// <summary>
/// The whole running game allocates nothing once warm: two runs fill the pools and meet every kind of
/// event, then a third run is played through digs (the picture and the price tag), detections, hits and
/// obstacles reacting, and every frame of it that is playing must leave the heap untouched.
/// </summary>
public sealed class RunAllocationTests(SceneMedia media) : IClassFixture<SceneMedia>
{
    // A run of a few minutes that a few hits do not end, long enough to reach the zones whose obstacles
    // react; a slow detection, so the coil can pass over a site without digging it.
    private const int ArmourLevel = 8;
    private const int BatteryLevel = 12;
    private const int BagLevel = 8;
    private const int DetectionLevel = 0;
    private const int HitsPerRun = 2;
    private const int MaxFrames = 30_000;

    /// <summary>
    /// A bot that keeps to the kinds already in the bag passes over sites of other kinds without digging
    /// them; one that digs any kind meets more of the pool, some of it for the first time in the measured run.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWarmRunAllocatesNothingThroughDigsHitsAndReactions(bool anyKind)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("upgrades.armor", ArmourLevel);
        store.SetInt("upgrades.battery", BatteryLevel);
        store.SetInt("upgrades.bag_size", BagLevel);
        store.SetInt("upgrades.detection_rate", DetectionLevel);
        var rig = new GameRig(media, store);

        // Two runs to warm up: the pools of the later zones fill only once a run has reached them.
        Tally warmUp = PlayRun(rig, anyKind);
        rig.PressClaim();
        PlayRun(rig, anyKind);
        rig.PressClaim();
        Tally measured = PlayRun(rig, anyKind);

        Assert.True(warmUp.Digs > 0 && warmUp.Hits > 0, $"the warm-up run met {warmUp.Digs} digs and {warmUp.Hits} hits in {warmUp.Frames} frames");
        Assert.True(measured.Digs >= 3, $"only {measured.Digs} digs in the measured run");
        Assert.True(measured.Hits >= HitsPerRun, $"only {measured.Hits} hits in the measured run");
        Assert.True(measured.Reactions >= 3, $"only {measured.Reactions} obstacles reacted in the measured run");
        Assert.True(measured.Frames > 1000, $"the measured run lasted only {measured.Frames} frames");
        Assert.True(!anyKind || warmUp.Kinds > 1, $"the bot that digs any kind dug only {warmUp.Kinds} kind in its first run");
        Assert.True(measured.Disturbed <= FrameAllocation.MaxDisturbedFrames, $"{measured.Disturbed} frames had a collection set off elsewhere in them");
        Assert.True(measured.Bytes == 0, $"{measured.Bytes} bytes allocated while playing: {string.Join("; ", measured.Allocating)}");
    }

    /// <summary>
    /// Plays one run to its end: the finger stays down and steers onto treasure (of one kind unless
    /// <paramref name="anyKind"/>), now and then onto an obstacle that reacts and, a few times a run, onto
    /// a rock; it swerves off any kind it does not take. Only the frames that start and end in play are
    /// counted; the driving between frames is the test's own and is not measured.
    /// </summary>
    private static Tally PlayRun(GameRig rig, bool anyKind)
    {
        rig.PressPlay();
        var tally = new Tally();
        var triggered = new HashSet<TriggerableController>();
        var kinds = new HashSet<string>();
        Collection bag = rig.Main.Assets.Collection;
        Lives lives = rig.Main.Assets.Lives;
        EntityController? target = null;
        int choice = 0;
        rig.Scene.Input.SetPointer(new Vector2(GameRig.ViewWidth / 2f, GameRig.ViewHeight / 2f), true);
        rig.Harness.Step();
        Action step = () => rig.Harness.Step();
        while (rig.Game.CurrentState == Game.State.Playing && tally.Frames < MaxFrames)
        {
            if (target is null || !StillAhead(rig, target, anyKind))
            {
                target = Choose(rig, choice++, tally.Hits < HitsPerRun, anyKind);
            }

            float x = target is null || UnderCoil(rig, anyKind) is not null ? AwayFromOtherKinds(rig, anyKind) : rig.PointerFor(target.Transform.Position);
            rig.Scene.Input.SetPointer(new Vector2(x, GameRig.ViewHeight / 2f), true);
            int items = bag.Items.Count;
            int livesBefore = lives.Amount;

            long? bytes = FrameAllocation.Of(step);

            tally.Frames++;
            if (bag.Items.Count > items)
            {
                tally.Digs++;
                kinds.Add(bag.Items[^1].Id);
            }

            tally.Hits += lives.Amount < livesBefore ? 1 : 0;
            foreach (TriggerableController obstacle in rig.Showing<TriggerableController>())
            {
                if (obstacle.State == TriggerState.Triggered && triggered.Add(obstacle))
                {
                    tally.Reactions++;
                }
                else if (obstacle.State != TriggerState.Triggered)
                {
                    triggered.Remove(obstacle);
                }
            }

            if (bytes is null)
            {
                tally.Disturbed++;
            }
            else if (bytes != 0 && rig.Game.CurrentState == Game.State.Playing)
            {
                tally.Bytes += bytes.Value;
                tally.Allocating.Add(string.Create(CultureInfo.InvariantCulture, $"frame {tally.Frames}: {bytes}"));
            }
        }

        rig.Scene.Input.SetPointer(rig.Scene.Input.PointerPosition, false);
        tally.Kinds = kinds.Count;
        return tally;
    }

    /// <summary>Every third target an obstacle to set off, every fifth a rock while hits are wanted, otherwise treasure.</summary>
    private static EntityController? Choose(GameRig rig, int choice, bool wantHit, bool anyKind)
    {
        float coil = rig.CoilCentre.Y + 1f;
        if (wantHit && choice % 5 == 4)
        {
            List<SmallObstacleController> rocks = rig.Showing<SmallObstacleController>(o => o.Transform.Position.Y > coil && o.PolygonCollider is { Enabled: true });
            if (rocks.Count > 0)
            {
                return rocks[0];
            }
        }

        if (choice % 3 == 2)
        {
            List<TriggerableController> obstacles = rig.Showing<TriggerableController>(o => o.Transform.Position.Y > coil && o.State == TriggerState.Untriggered);
            if (obstacles.Count > 0)
            {
                return obstacles[0];
            }
        }

        List<TreasureController> sites = rig.Showing<TreasureController>(s =>
            s.Item is not null && s.Transform.Position.Y > coil - 1f && Takes(rig, s.Item, anyKind));
        return sites.Count > 0 ? sites[0] : null;
    }

    /// <summary>With nothing to aim at, the coil keeps to the side away from the nearest treasure it does not take.</summary>
    private static float AwayFromOtherKinds(GameRig rig, bool anyKind)
    {
        float coil = rig.CoilCentre.Y - 1f;
        TreasureController? near = UnderCoil(rig, anyKind);
        if (near is null)
        {
            List<TreasureController> others = rig.Showing<TreasureController>(s => s.Item is not null && s.Transform.Position.Y > coil && !Takes(rig, s.Item, anyKind));
            near = others.Count > 0 ? others[0] : null;
        }

        return near is not null && near.Transform.Position.X < 0f ? GameRig.ViewWidth : 0f;
    }

    /// <summary>A site the coil is detecting that it does not take, to be left before it is dug.</summary>
    private static TreasureController? UnderCoil(GameRig rig, bool anyKind)
    {
        List<TreasureController> detecting = rig.Showing<TreasureController>(s => s.Item is not null && s.InRange && !Takes(rig, s.Item, anyKind));
        return detecting.Count > 0 ? detecting[0] : null;
    }

    private static bool StillAhead(GameRig rig, EntityController target, bool anyKind) =>
        target.Activated
        && target.SceneObject.ActiveInHierarchy
        && target.Transform.Position.Y > rig.CoilCentre.Y - 1.5f
        && target is not TreasureController { Item: null }
        && (target is not TreasureController site || Takes(rig, site.Item!, anyKind))
        && target is not TriggerableController { State: TriggerState.Triggered };

    /// <summary>Any kind while the bag is empty or <paramref name="anyKind"/>, otherwise only the kinds already in it.</summary>
    private static bool Takes(GameRig rig, Treasure item, bool anyKind)
    {
        IReadOnlyList<Treasure> items = rig.Main.Assets.Collection.Items;
        if (anyKind || items.Count == 0)
        {
            return true;
        }

        foreach (Treasure held in items)
        {
            if (held.Id == item.Id)
            {
                return true;
            }
        }

        return false;
    }

    private sealed class Tally
    {
        public int Frames { get; set; }

        public int Digs { get; set; }

        public int Hits { get; set; }

        public int Reactions { get; set; }

        public int Kinds { get; set; }

        public long Bytes { get; set; }

        /// <summary>Frames a collection from another thread fell into, whose count is not the frame's own.</summary>
        public int Disturbed { get; set; }

        public List<string> Allocating { get; } = [];
    }
}
