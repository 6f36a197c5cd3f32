using Tidefinder.Audio;
using Tidefinder.Engine.Rendering;
using Tidefinder.World;

namespace Tidefinder.Content;

/// <summary>
/// Each entity's tuning, as entities.json gives it. Walks, rolls and lanes are laid out around the
/// middle of the tile's sand and keep to it on the narrowest band of any background they stand on
/// (world.json's "sand"): about 2.75 either side. Trigger areas sit on the detector's side of each
/// obstacle (negative y: the beach scrolls down onto the coil), far enough ahead that the reaction is
/// under way, and visible, before the coil arrives. Each entity's pictures and sounds come with its
/// tuning; a type with no behaviour of its own has only its picture, in <see cref="Standing"/>.
/// </summary>
public sealed record EntityTuning(
    IReadOnlyDictionary<EntityType, Sprite> Standing,
    EntityTuning.TutorialSetup Tutorial,
    EntityTuning.JungleTreeSetup JungleTree,
    EntityTuning.RedCrabSetup RedCrab,
    EntityTuning.ParrotSetup Parrot,
    EntityTuning.BombSetup Bomb,
    EntityTuning.BeachBallSetup BeachBall,
    EntityTuning.BlueCrabSetup BlueCrab,
    EntityTuning.CannonSetup Cannon,
    EntityTuning.SandCastleSetup SandCastle,
    EntityTuning.WatermelonSetup Watermelon)
{
    /// <summary>A trigger box <paramref name="Ahead"/> units towards the coil from the entity's pivot.</summary>
    public sealed record Area(float Width, float Depth, float Ahead);

    /// <summary>The hints the first run shows over the treasure to hold on and the obstacle to drag past.</summary>
    public sealed record TutorialSetup(Sprite Treasure, Sprite Obstacle);

    /// <summary>The jungle's trees, one picked each time the tile is built; their trunks stand in the same place.</summary>
    public sealed record JungleTreeSetup(IReadOnlyList<Sprite> Sprites);

    /// <summary>The red crab's walk: a slow scuttle most of the sand wide, a picture every eighth of a second.</summary>
    public sealed record RedCrabSetup(IReadOnlyList<Sprite> Walk, float MoveSpeed, float SpeedRange, float MoveRange, float FrameTime);

    /// <summary>The parrot circles <paramref name="Radius"/> from its spawn, at a lazy pace.</summary>
    public sealed record ParrotSetup(Sprite Sprite, float Radius, float MinRotateSpeed, float MaxRotateSpeed);

    /// <summary>A bomb arms a little faster than the first detection level digs, so it is a real threat.</summary>
    public sealed record BombSetup(Sprite Sprite, Sprite Explosion, float DetectionRate);

    /// <summary>
    /// The beach ball waits near one edge and rolls over to the other; its area is a band across the whole
    /// beach (only its depth and distance ahead are tuned), so it rolls whichever lane the coil takes. Set
    /// off with the coil about three units short, the ball crosses the coil's line in the second half of its roll.
    /// </summary>
    public sealed record BeachBallSetup(Sprite Sprite, float XOffset, float RotateSpeed, float AreaDepth, float AreaAhead);

    /// <summary>
    /// The blue crab rests anywhere in the middle of the sand and bolts a good way to one side, to the
    /// <paramref name="Scuttle"/> pictures and the <paramref name="Scurry"/> sound.
    /// </summary>
    public sealed record BlueCrabSetup(
        Sprite Still,
        IReadOnlyList<Sprite> Scuttle,
        float SpawnRange,
        float MoveRange,
        float FrameTime,
        Area Area,
        SoundEffect Scurry);

    /// <summary>
    /// The cannon fires when it is about six units ahead of the coil: time to see the lane and leave it.
    /// Its area is wider than the beach from any lane, so it always fires. The lanes keep the carriage on
    /// the jungle floor between the undergrowth and the stream. The carriage's solid part is a box
    /// (<paramref name="BodyWidth"/> by <paramref name="BodyDepth"/>), as the picture is turned to face
    /// down the beach, and the flash shows just past the muzzle, <paramref name="MuzzleFlashY"/> from the pivot.
    /// </summary>
    public sealed record CannonSetup(
        Sprite Carriage,
        Sprite MuzzleFlash,
        Sprite Ball,
        SoundEffect Fire,
        float SideLaneInner,
        float SideLaneOuter,
        float MiddleLaneHalfWidth,
        float BodyWidth,
        float BodyDepth,
        float MuzzleFlashY,
        Area Area);

    /// <summary>
    /// The castle waits with only its flag and tower tops above the sand. Its area surrounds it with a
    /// coil's width to spare, so the coil cannot reach the walls without setting it off first.
    /// </summary>
    public sealed record SandCastleSetup(Sprite Sprite, float StartOffset, Area Area, SoundEffect Popup);

    /// <summary>
    /// The melon waits outside the view, beside the beach and further up it (far enough out that the
    /// sand's middle, which lies left of the view's on a beach, never brings it into sight), and lands with
    /// the coil about four units short of the landing spot: a second or so to swerve. Its area reaches
    /// <paramref name="AreaBeyondLanding"/> past the landing spot towards the coil.
    /// </summary>
    public sealed record WatermelonSetup(
        Sprite Melon,
        Sprite Splash,
        SoundEffect Land,
        float XOffset,
        float YOffset,
        float StartRotate,
        float EndRotate,
        float AreaWidth,
        float AreaDepth,
        float AreaBeyondLanding);
}
