using Tidefinder.Audio;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Content;

/// <summary>The run scene's own layout, tuning, pictures and sounds, as scene.json gives them.</summary>
/// <param name="RunSounds">What the run controller plays; the waves are also the one sound the waves volume governs.</param>
/// <param name="FrameTaskRoom">Frame tasks the scene makes room for up front: well past the most that run at once in play.</param>
public sealed record SceneTuning(SceneTuning.DetectorSetup Detector, RunSounds RunSounds, int FrameTaskRoom)
{
    /// <summary>The detector: its coil, its steering, its touch guide, its effects and its sounds.</summary>
    /// <param name="CoilSize">The digging area across; about twice a site, so a site stays under it long enough to dig at the slowest rate.</param>
    /// <param name="CoilFromTop">The coil's centre below the picture's top edge, in world units.</param>
    /// <param name="TouchGuideHeight">The touch guide stands on the shaft, between the coil and the view's bottom edge.</param>
    /// <param name="GoldShader">The gold overlay's shader; it reads the tilt the gold detector feeds it.</param>
    public sealed record DetectorSetup(
        float CoilSize,
        float CoilFromTop,
        SteeringSetup Steering,
        Sprite TouchGuide,
        float TouchGuideHeight,
        EffectSetup Spark,
        EffectSetup Smoke,
        EffectSetup Explosion,
        string GoldShader,
        SoundEffect Hit,
        SoundEffect Explode,
        SoundEffect Detecting);

    /// <summary>A damage effect of the detector: the picture each particle shows and the effect that plays it.</summary>
    public sealed record EffectSetup(Sprite Sprite, ParticleSettings Settings);

    /// <summary>
    /// How the detector follows the drag: at full swing the coil reaches the sand's far edge on either
    /// side of the view, and a drag across half the view swings fully.
    /// </summary>
    public sealed record SteeringSetup(float MaxRotation, float MoveScale, float ForceScale, float RotationDamping, float ForceDamping);
}
