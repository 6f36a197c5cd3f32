/*
 * Runs the assembled game scene through GameRig to check that DetectorSkin, GoldDetector, the
 * content and the art fit together. One test starts from a store with a saved skin, the other from
 * none. Both share a SceneMedia fixture, whose sprites are compared by reference, so the renderer
 * must hold the very instance the media hands out.
 */
using Tidefinder.Engine.Rendering;
using Tidefinder.Progression;
using Tidefinder.Run;
using Tidefinder.State;
using Tidefinder.Tests.Scenes;

namespace Tidefinder.Tests.Run;

/// <summary>The real scene's detector wears the saved skin from the real content and art.</summary>
public sealed class DetectorSkinSceneTests(SceneMedia media) : IClassFixture<SceneMedia>
{
    [Fact]
    public void TheSavedGoldSkinDressesTheDetectorWithItsOverlayEffectAndSound()
    {
        var store = new MemoryPreferenceStore();
        // The skin is saved before the rig is built, so the scene finds it in the store as it
        // would after an earlier session.
        store.SetInt(Skins.SaveKey, (int)SkinType.Midas);
        var rig = new GameRig(media, store);
        DetectorSkin skin = rig.Main.DetectorSkin;
        GoldDetector gold = rig.Main.GoldDetector;
        rig.Harness.Step();

        Assert.Equal(SkinType.Midas, skin.ActiveSkin?.Type);
        Assert.Same(media.Sprites.Get("detector/midas_full"), skin.SpriteRenderer!.Sprite);
        Assert.True(gold.SceneObject.ActiveInHierarchy);
        Assert.Same(skin.SpriteRenderer.Sprite, gold.SelfRenderer!.Sprite);
        Assert.Equal("gold", gold.GoldMaterial!.Shader);
        Assert.Equal(0.5f, gold.GoldMaterial.GetFloat(GoldDetector.DistortionProperty), 4);
        Assert.True(gold.SelfRenderer.SortOrder > skin.SpriteRenderer.SortOrder);

        int plays = 0;
        // The counter is attached before detection starts, since the sound is played within the
        // state change; the asserts that follow need no step. Particles do need time, hence the 30
        // frames further down.
        rig.Main.Content.Sound("detecting_midas").OnPlay += () => plays++;
        rig.Main.Assets.Detector.CurrentState = Detector.State.Detecting;
        Assert.True(skin.DetectingParticles!.SceneObject.ActiveInHierarchy);
        Assert.Same(media.Sprites.Get("effects/glint"), skin.DetectingParticles.Sprite);
        Assert.Equal(1, plays);

        rig.Harness.Step(30);
        Assert.True(skin.DetectingParticles.ParticleCount > 0, "the detection effect shows nothing");
    }

    [Fact]
    public void ANewInstallationWearsTheClassicLookWithoutGold()
    {
        var rig = new GameRig(media);
        DetectorSkin skin = rig.Main.DetectorSkin;

        Assert.Same(media.Sprites.Get("detector/classic_full"), skin.SpriteRenderer!.Sprite);
        Assert.False(rig.Main.GoldDetector.SceneObject.ActiveSelf);
        Assert.Equal("none", ShownEffects(skin));

        // Dropping to zero lives must swap the picture and effects immediately, as no frame is
        // stepped before the asserts.
        rig.Main.Assets.Lives.Amount = 0;
        Assert.Same(media.Sprites.Get("detector/classic_destroyed"), skin.SpriteRenderer.Sprite);
        Assert.Equal("explosion", ShownEffects(skin));
    }

    /// <summary>
    /// Joins the names of the active damage effects in a fixed order, for example "sparks+smoke",
    /// or gives "none". It reads each emitter's own active flag, and a missing emitter fails the
    /// test with an exception.
    /// </summary>
    private static string ShownEffects(DetectorSkin skin)
    {
        var shown = new List<string>();
        foreach ((string name, ParticleEmitter? emitter) in new[] { ("sparks", skin.SparkParticles), ("smoke", skin.SmokeParticles), ("explosion", skin.ExplosionParticles) })
        {
            if (emitter!.SceneObject.ActiveSelf)
            {
                shown.Add(name);
            }
        }

        return shown.Count == 0 ? "none" : string.Join("+", shown);
    }
}
