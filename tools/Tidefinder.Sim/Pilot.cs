using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Run;
using Tidefinder.State;
using Tidefinder.Testing;
using Tidefinder.World;

namespace Tidefinder.Sim;

/// <summary>
/// The bot's hand during a run. Each frame it reads where the coil, the dig sites and everything that can
/// hurt stand, picks the lowest visible site still ahead of the coil whose lane stays clear while it
/// passes, and lets <see cref="LanePlanner"/> find the way there that keeps clear of harm; while a site is
/// being detected it holds still. It is not perfect: it aims a little off each site's centre and overlooks
/// some sites altogether.
/// </summary>
/// <remarks>
/// Steering goes through the pointer only, as the detector's motion reads it: the finger goes down once
/// at the start of the run and then moves. Each frame the next pointer position is worked out from the
/// motion's own target rotation, so the hand stays right even where the target was clamped at full swing.
/// The beach scrolls straight down under a coil that stays in place. What moves on it is followed from
/// frame to frame, and the bot knows what a player soon learns: a red crab paces on a fixed beat, a beach
/// ball rolls across once the coil comes near, a watermelon drops onto its spot. With a battery that
/// lasts to the world's end, the last place in the bag is kept for the final chest.
/// </remarks>
internal sealed class Pilot
{
    private const float DegreesToRadians = MathF.PI / 180f;

    // Sites are faint pictures that show only below this height.
    private const float VisibleHeight = 22f;

    // Clearance kept around anything solid or explosive, on top of the coil's own half width.
    private const float Margin = 0.35f;

    // Of that clearance, the part the bot gives up when nothing else is left.
    private const float Slack = 0.25f;

    private const string EndItemId = "end_chest";

    // What the bot has learnt of beach balls: one wakes when the coil comes this close below it, then
    // rolls across to the other side in about this long.
    private const float BallWakeDistance = 1.5f;
    private const float BallRollSeconds = 1.9f;

    // Slower than this towards the coil and a thing is taken to stand still on the sand.
    private const float SlowestClosing = 0.2f;
    private const float FastestMotion = 25f;
    private const float SweepSampleSeconds = 0.05f;
    private const float SweepSlice = 0.2f;

    private readonly HeadlessGame game;
    private readonly Random random;
    private readonly float aimError;
    private readonly float missChance;
    private readonly List<Hazard> hazards = [];
    private readonly Dictionary<Collider2D, Seen> lastSeen = [];
    private readonly List<TreasureController> sites = [];
    private readonly Dictionary<EntityController, Collider2D[]> solidsByEntity = [];
    private readonly Dictionary<TreasureController, Decision> decisions = [];
    private LanePlanner? planner;
    private float pointer;
    private int frame;

    public Pilot(HeadlessGame game, Random random, float aimError, float missChance)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(random);
        this.game = game;
        this.random = random;
        this.aimError = aimError;
        this.missChance = missChance;
    }

    private DetectorPhysics Motion => game.Main.DetectorPhysics;

    /// <summary>The coil's farthest reach to either side at full swing.</summary>
    private float Reach => Radius * MathF.Sin(Motion.MaxRotation * DegreesToRadians);

    private float Radius => game.Main.Coil.Offset.Y;

    /// <summary>Half the coil's width, its box turned as far as it ever turns.</summary>
    private float CoilHalf
    {
        get
        {
            float turn = Motion.MaxRotation * DegreesToRadians;
            return game.Main.Coil.Size.X / 2f * (MathF.Cos(turn) + MathF.Sin(turn));
        }
    }

    private float Speed => game.Main.Content.Position.MoveSpeed;

    /// <summary>Puts the finger down at the middle of the view, where the detector's pose is at rest.</summary>
    public void TouchDown()
    {
        decisions.Clear();
        lastSeen.Clear();
        pointer = 0f;
        SetPointer(held: true);
    }

    public void LiftFinger() => SetPointer(held: false);

    /// <summary>Moves the finger for the coming frame.</summary>
    public void Steer()
    {
        Vector2 coil = game.CoilCentre;
        frame++;
        Survey(coil);
        float wanted = ChooseAim(coil);
        planner ??= new LanePlanner(Reach);
        float aim = planner.Plan(coil.X, Math.Clamp(wanted, -Reach, Reach), hazards);
        float steer = SteerFor(aim);

        // The target rotation moves by moveScale times the pointer's travel; move it the rest of the way.
        pointer = Math.Clamp(pointer + ((steer - Motion.TargetRotation) / Motion.MoveScale), -1f, 1f);
        SetPointer(held: true);
    }

    /// <summary>The steering value that swings the coil over <paramref name="x"/>.</summary>
    private float SteerFor(float x)
    {
        float angle = MathF.Asin(Math.Clamp(x / Radius, -1f, 1f)) / DegreesToRadians;
        return Math.Clamp(angle / Motion.MaxRotation, -1f, 1f);
    }

    private void SetPointer(bool held) => game.Point(pointer, held);

    /// <summary>Where the coil should go: over the site being detected, else over the next site worth taking, else where it is.</summary>
    private float ChooseAim(Vector2 coil)
    {
        TreasureController? best = null;
        float bestBottom = float.MaxValue;
        bool saveLastSlot = SavesLastSlot();
        foreach (TreasureController site in sites)
        {
            bool wanted = !saveLastSlot || site.Item!.Id == EndItemId;
            if (wanted && site.InRange && game.Main.Assets.Detector.CurrentState == Detector.State.Detecting)
            {
                return coil.X;
            }

            Rect area = site.PolygonCollider!.Bounds;
            if (area.Max.Y < coil.Y - CoilHalf || area.Min.Y > VisibleHeight || area.Min.Y >= bestBottom)
            {
                continue;
            }

            Decision decision = Decide(site);
            if (!wanted || decision.Ignored || !IsLaneClear(decision.Aim, (area.Min.Y - coil.Y - CoilHalf) / Speed, (area.Max.Y - coil.Y + CoilHalf) / Speed))
            {
                continue;
            }

            best = site;
            bestBottom = area.Min.Y;
        }

        return best is null ? coil.X : decisions[best].Aim;
    }

    /// <summary>
    /// A battery that lasts to the world's end makes the final chest the prize: the last place in the
    /// bag is kept for it rather than filled with whatever comes first.
    /// </summary>
    private bool SavesLastSlot()
    {
        var content = game.Main.Content;
        int room = (int)content.BagSize.CurrentValue - game.Main.Assets.Collection.Items.Count;
        return room <= 1 && content.Battery.CurrentValue * content.Position.MoveSpeed >= content.Position.MaxValue;
    }

    /// <summary>True when nothing blocks the coil's lane at <paramref name="x"/> between <paramref name="from"/> and <paramref name="to"/> seconds from now.</summary>
    private bool IsLaneClear(float x, float from, float to)
    {
        for (float t = MathF.Max(from, 0f); ; t += LanePlanner.StepSeconds)
        {
            float at = MathF.Min(t, to);
            foreach (Hazard hazard in hazards)
            {
                if (hazard.BlocksAt(x, at, tight: false))
                {
                    return false;
                }
            }

            if (at >= to)
            {
                return true;
            }
        }
    }

    private Decision Decide(TreasureController site)
    {
        // One decision per showing: a site rebuilt with a new spawn is a new site to the bot.
        if (decisions.TryGetValue(site, out Decision known) && ReferenceEquals(known.Spawn, site.EntitySpawn))
        {
            return known;
        }

        Rect area = site.PolygonCollider!.Bounds;
        float offset = ((float)random.NextDouble() * 2f - 1f) * aimError;
        var decision = new Decision(site.EntitySpawn, area.Center.X + offset, random.NextDouble() < missChance);
        decisions[site] = decision;
        return decision;
    }

    /// <summary>
    /// Gathers the sites still holding a treasure, and everything showing that would cost a life: solid
    /// outlines, and bombs that can still go off. What the coil has already passed is left out.
    /// </summary>
    private void Survey(Vector2 coil)
    {
        sites.Clear();
        hazards.Clear();
        bool saving = SavesLastSlot();
        foreach (TileDisplay display in game.Main.Tiles.Displays)
        {
            foreach (EntityController entity in display.EntityList!.Entities)
            {
                if (!IsShowing(entity))
                {
                    continue;
                }

                switch (entity)
                {
                    case TreasureController { Item: not null, PolygonCollider.IsActiveAndEnabled: true } site:
                        sites.Add(site);
                        if (saving && site.Item.Id != EndItemId)
                        {
                            // The coil digs whatever it lingers over; the last place is kept for the chest.
                            Add(site.PolygonCollider.Bounds, new Vector2(0f, -Speed), coil);
                        }

                        break;
                    case TreasureController:
                        break;
                    case BombController bomb:
                        if (bomb.CanExplode)
                        {
                            AddHazards(bomb, triggers: true, coil);
                        }

                        break;
                    default:
                        AddHazards(entity, triggers: false, coil);
                        break;
                }
            }
        }
    }

    private void AddHazards(EntityController entity, bool triggers, Vector2 coil)
    {
        foreach (Collider2D collider in CollidersOf(entity))
        {
            if (!collider.IsActiveAndEnabled || collider.IsTrigger != triggers || collider.Tag == Detector.Tag)
            {
                continue;
            }

            Rect bounds = collider.Bounds;
            Vector2 velocity = Velocity(collider, bounds.Center);
            switch (entity)
            {
                case BeachBallController { State: TriggerState.Untriggered } ball:
                    AddWaitingBall(ball, bounds, coil);
                    break;
                case RedCrabController crab:
                    AddCrab(crab, bounds, coil);
                    break;
                case WatermelonController { State: TriggerState.Untriggered } melon when melon.EntitySpawn is not null:
                    // It waits out of sight and drops onto its spawn when woken: the landing spot is the danger.
                    Vector2 landing = entity.SceneObject.Parent!.Transform.TransformPoint(new Vector2(melon.EntitySpawn.Position.X, melon.EntitySpawn.Position.Y));
                    var spot = new Rect(landing.X - (bounds.Width / 2f), landing.Y - (bounds.Height / 2f), bounds.Width, bounds.Height);
                    Add(spot, new Vector2(0f, -Speed), coil);
                    break;
                default:
                    Add(bounds, velocity, coil);
                    break;
            }
        }
    }

    /// <summary>A ball that has not rolled yet will cross from its side to the other once the coil comes near, and stop there.</summary>
    private void AddWaitingBall(BeachBallController ball, Rect bounds, Vector2 coil)
    {
        Transform tile = ball.SceneObject.Parent!.Transform;
        float startX = tile.TransformPoint(ball.StartPosition).X;
        float endX = tile.TransformPoint(ball.EndPosition).X;
        float wake = MathF.Max(0f, (bounds.Min.Y - BallWakeDistance - (coil.Y + CoilHalf)) / Speed);
        float rollSpeed = (endX - startX) / BallRollSeconds;
        float pad = CoilHalf + Margin + (bounds.Width / 2f);
        AddSwept(bounds, coil, pad, t => BallX(startX, endX, rollSpeed, t - wake));
    }

    /// <summary>A red crab paces its walk back and forth on a fixed beat, so where it will be is known exactly.</summary>
    private void AddCrab(RedCrabController crab, Rect bounds, Vector2 coil)
    {
        float now = game.Scene.Time.TimeSinceStart;
        float offset = bounds.Center.X - (RedCrabController.Wave(crab.RandOffset + (crab.Speed * now)) * crab.MoveRange);
        float pad = CoilHalf + Margin + (bounds.Width / 2f);
        AddSwept(bounds, coil, pad, t => offset + (RedCrabController.Wave(crab.RandOffset + (crab.Speed * (now + t))) * crab.MoveRange));
    }

    /// <summary>
    /// Adds a thing whose centre will be at <paramref name="centreAt"/>(t) while its row passes the coil,
    /// as one short fixed band per slice of the passage, so the planner can weave behind it.
    /// </summary>
    private void AddSwept(Rect bounds, Vector2 coil, float pad, Func<float, float> centreAt)
    {
        float enter = MathF.Max(0f, (bounds.Min.Y - (coil.Y + CoilHalf + Margin)) / Speed);
        float exit = (bounds.Max.Y - (coil.Y - CoilHalf - Margin)) / Speed;
        for (float from = enter; from < exit; from += SweepSlice)
        {
            float to = MathF.Min(from + SweepSlice, exit);
            float low = float.MaxValue;
            float high = float.MinValue;
            for (float t = from; ; t += SweepSampleSeconds)
            {
                float x = centreAt(MathF.Min(t, to));
                low = MathF.Min(low, x);
                high = MathF.Max(high, x);
                if (t >= to)
                {
                    break;
                }
            }

            hazards.Add(Hazard.Fixed(from, to, low - pad, high + pad, Slack));
        }
    }

    private static float BallX(float startX, float endX, float rollSpeed, float rolling)
    {
        float x = startX + (rollSpeed * MathF.Max(0f, rolling));
        return startX < endX ? MathF.Min(x, endX) : MathF.Max(x, endX);
    }

    /// <summary>
    /// Adds what is at <paramref name="bounds"/> moving at <paramref name="velocity"/>: the span of coil
    /// positions it sweeps between meeting the coil's row and leaving it.
    /// </summary>
    private void Add(Rect bounds, Vector2 velocity, Vector2 coil)
    {
        float bandTop = coil.Y + CoilHalf + Margin;
        float bandBottom = coil.Y - CoilHalf - Margin;
        float closing = MathF.Max(-velocity.Y, SlowestClosing);
        float enter = MathF.Max(0f, (bounds.Min.Y - bandTop) / closing);
        float exit = (bounds.Max.Y - bandBottom) / closing;
        if (exit < 0f)
        {
            return;
        }

        float pad = CoilHalf + Margin;
        hazards.Add(new Hazard(
            enter,
            exit,
            bounds.Min.X + (velocity.X * enter) - pad,
            bounds.Max.X + (velocity.X * enter) + pad,
            bounds.Min.X + (velocity.X * exit) - pad,
            bounds.Max.X + (velocity.X * exit) + pad,
            Slack));
    }

    /// <summary>How fast a collider moved since the last frame; a first sighting rides the beach.</summary>
    private Vector2 Velocity(Collider2D collider, Vector2 centre)
    {
        Vector2 velocity = new(0f, -Speed);
        if (lastSeen.TryGetValue(collider, out Seen seen) && seen.Frame == frame - 1)
        {
            Vector2 measured = (centre - seen.Centre) / game.FrameSeconds;

            // A jump this fast is a pooled thing moved to a rebuilt tile, not motion.
            if (measured.Length() < FastestMotion)
            {
                velocity = measured;
            }
        }

        lastSeen[collider] = new Seen(frame, centre);
        return velocity;
    }

    /// <summary>An entity's colliders, its children's included; pooled entities keep theirs for good.</summary>
    private Collider2D[] CollidersOf(EntityController entity)
    {
        if (!solidsByEntity.TryGetValue(entity, out Collider2D[]? colliders))
        {
            var found = new List<Collider2D>();
            entity.SceneObject.GetComponentsInChildren(found, includeInactive: true);
            colliders = [.. found];
            solidsByEntity[entity] = colliders;
        }

        return colliders;
    }

    private static bool IsShowing(EntityController entity) => entity.Activated && entity.SceneObject.ActiveInHierarchy;

    private readonly record struct Decision(EntitySpawn? Spawn, float Aim, bool Ignored);

    private readonly record struct Seen(int Frame, Vector2 Centre);
}
