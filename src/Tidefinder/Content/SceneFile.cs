/*
 * Turns the parsed scene.json tree into one SceneTuning, resolving names to objects on the way, so
 * a bad name fails at load and not in play. Read splits the root into the detector, the run's
 * sounds and the frame task count, and each helper checks its node's field names before taking
 * values. Sprites come from the content sources, while effects and sounds are looked up in the
 * presets and list passed in, so those must be built first. Nothing is kept between calls.
 */
using Tidefinder.Art;
using Tidefinder.Audio;

namespace Tidefinder.Content;

/// <summary>
/// scene.json: the run scene's own numbers and names: the detector's coil, steering, touch guide,
/// effects and sounds, the run's sounds, and the room made for frame tasks. Pictures must be drawn and
/// sounds must be effects of sounds.json.
/// <code>
/// { "detector": { "coilSize": 2, "coilFromTop": 1, "steering": { "maxRotation": 5, ... },
///                 "touchGuide": { "sprite": "ui/touch_guide", "height": 4.2 }, "effects": { "spark": { "sprite": ..., "effect": ... }, "smoke": ..., "explosion": ... },
///                 "goldShader": "gold", "sounds": { "hit": ..., "explosion": ..., "detecting": ... } },
///   "run": { "sounds": { "gameStart": ..., "waves": ..., "collect": ..., "pickups": [ ... ] } },
///   "frameTaskRoom": 128 }
/// </code>
/// </summary>
internal static class SceneFile
{
    public const string FileName = "scene.json";

    /// <summary>
    /// Arguments are evaluated left to right, so with several faults in the data, one in the
    /// detector surfaces before one in the run's sounds or the room count.
    /// </summary>
    public static SceneTuning Read(DataNode root, ContentSources sources, ParticlePresets particles, IReadOnlyList<SoundEffect> effects)
    {
        root.ExpectFields("detector", "run", "frameTaskRoom");
        return new SceneTuning(
            Detector(root.Field("detector"), sources, particles, effects),
            RunSounds(root.Field("run"), effects),
            root.Field("frameTaskRoom").Int(min: 1));
    }

    private static SceneTuning.DetectorSetup Detector(DataNode node, ContentSources sources, ParticlePresets particles, IReadOnlyList<SoundEffect> effects)
    {
        node.ExpectFields("coilSize", "coilFromTop", "steering", "touchGuide", "effects", "goldShader", "sounds");
        DataNode steering = node.Field("steering");
        steering.ExpectFields("maxRotation", "moveScale", "forceScale", "rotationDamping", "forceDamping");
        DataNode guide = node.Field("touchGuide");
        guide.ExpectFields("sprite", "height");
        DataNode damage = node.Field("effects");
        damage.ExpectFields("spark", "smoke", "explosion");
        DataNode sounds = node.Field("sounds");
        sounds.ExpectFields("hit", "explosion", "detecting");
        // Two fields are called "explosion": the one under "effects" becomes Explosion, a picture
        // with particle settings, and the one under "sounds" becomes Explode, a sound effect. The
        // shader is taken as plain text and, unlike the sprites, effects and sounds, is not looked
        // up here.
        return new SceneTuning.DetectorSetup(
            CoilSize: node.Field("coilSize").Float(min: 0f),
            CoilFromTop: node.Field("coilFromTop").Float(),
            Steering: new SceneTuning.SteeringSetup(
                MaxRotation: steering.Field("maxRotation").Float(min: 0f),
                MoveScale: steering.Field("moveScale").Float(),
                ForceScale: steering.Field("forceScale").Float(),
                RotationDamping: steering.Field("rotationDamping").Float(min: 0f),
                ForceDamping: steering.Field("forceDamping").Float(min: 0f)),
            TouchGuide: sources.Sprite(guide.Field("sprite")),
            TouchGuideHeight: guide.Field("height").Float(),
            Spark: Effect(damage.Field("spark"), sources, particles),
            Smoke: Effect(damage.Field("smoke"), sources, particles),
            Explosion: Effect(damage.Field("explosion"), sources, particles),
            GoldShader: node.Field("goldShader").String(),
            Hit: SoundsFile.Find(sounds.Field("hit"), effects),
            Explode: SoundsFile.Find(sounds.Field("explosion"), effects),
            Detecting: SoundsFile.Find(sounds.Field("detecting"), effects));
    }

    /// <summary>
    /// Pairs the node's own picture with the settings of a named preset; of the preset itself only
    /// the settings are kept. The name is resolved before the picture, and an unknown one raises
    /// its error on the "effect" node, so the message points at the name itself.
    /// </summary>
    private static SceneTuning.EffectSetup Effect(DataNode node, ContentSources sources, ParticlePresets particles)
    {
        node.ExpectFields("sprite", "effect");
        DataNode effect = node.Field("effect");
        string name = effect.String();
        return particles.TryGet(name, out ParticleEffect? found)
            ? new SceneTuning.EffectSetup(sources.Sprite(node.Field("sprite")), found.Settings)
            : throw effect.Error($"unknown effect '{name}' (no such effect in {ContentLoader.DisplayPath(EffectsFile.FileName)})");
    }

    private static RunSounds RunSounds(DataNode node, IReadOnlyList<SoundEffect> effects)
    {
        node.ExpectFields("sounds");
        DataNode sounds = node.Field("sounds");
        sounds.ExpectFields("gameStart", "waves", "collect", "pickups");
        // Pickups keep the file's order, and a name listed twice gives two entries. No minimum
        // count is asked for here.
        var pickups = new List<SoundEffect>();
        foreach (DataNode pickup in sounds.Field("pickups").Items())
        {
            pickups.Add(SoundsFile.Find(pickup, effects));
        }

        return new RunSounds(
            SoundsFile.Find(sounds.Field("gameStart"), effects),
            SoundsFile.Find(sounds.Field("waves"), effects),
            SoundsFile.Find(sounds.Field("collect"), effects),
            pickups);
    }
}
