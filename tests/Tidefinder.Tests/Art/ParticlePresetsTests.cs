/*
 * Plays the particle presets from the content folder through ParticleEmitter and judges them by
 * what reaches the scene's render list. Presets maps each name to a function that fetches its
 * settings, and AddEmitter puts those settings on a new object in a SceneHarness scene. The tests
 * compare a preset with its JSON copy, check particle counts and lifetimes, and measure
 * allocations of busy emitters.
 */
using System.Numerics;
using System.Text.Json;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Tests.Content;

namespace Tidefinder.Tests.Art;

/// <summary>The game's own effects, in the real palette, played by the engine's emitter alone in a seeded scene.</summary>
public sealed class ParticlePresetsTests
{
    /// <summary>
    /// Functions rather than settings, so listing the names for PresetNames does not load any
    /// content; a preset is fetched when its test asks for it.
    /// </summary>
    private static readonly Dictionary<string, Func<ParticleSettings>> Presets = new()
    {
        ["sparks"] = () => ContentFolders.Particles["sparks"].Settings,
        ["smoke"] = () => ContentFolders.Particles["smoke"].Settings,
        ["explosion"] = () => ContentFolders.Particles["explosion"].Settings,
        ["sand"] = () => ContentFolders.Particles["sand"].Settings,
        ["sparkle"] = () => ContentFolders.Particles["sparkle"].Tinted(new Color(0.2f, 0.8f, 1f, 0.9f)),
        ["bubbles"] = () => ContentFolders.Particles["bubbles"].Tinted(new Color(0.9f, 1f, 1f, 1f)),
        ["crackle"] = () => ContentFolders.Particles["crackle"].Tinted(new Color(1f, 0.97f, 0.9f, 1f)),
        ["fountain"] = () => ContentFolders.Particles["fountain"].Settings,
        ["drift"] = () => ContentFolders.Particles["drift"].Settings,
    };

    public static TheoryData<string> PresetNames => [.. Presets.Keys];

    [Theory]
    [MemberData(nameof(PresetNames))]
    public void APresetPlaysTheSameAfterARoundTripThroughJson(string preset)
    {
        ParticleSettings original = Presets[preset]();
        ParticleSettings copy = JsonSerializer.Deserialize<ParticleSettings>(JsonSerializer.Serialize(original))!;
        // Both scenes get the same seed but their own generator, so they draw identical random
        // numbers. A difference on screen can then only come from the settings.
        var first = new SceneHarness(random: new SeededRandom(5));
        var second = new SceneHarness(random: new SeededRandom(5));
        AddEmitter(first.Scene, original);
        AddEmitter(second.Scene, copy);

        int most = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            first.Step();
            second.Step();
            // Compared in order and in every frame, so the test stops at the first frame in which
            // the two drift apart.
            Assert.Equal(first.Scene.RenderList.Items.ToArray(), second.Scene.RenderList.Items.ToArray());
            most = Math.Max(most, first.Scene.RenderList.Count);
        }

        // Two empty render lists are equal too, so without this check a preset that emits nothing
        // would pass.
        Assert.True(most > 0, "the preset drew nothing to compare");
    }

    /// <summary>
    /// The flag is whether the emitter must still be alive 3.3 s after it starts: looping effects
    /// go on, one-shots must have ended by then.
    /// </summary>
    [Theory]
    [InlineData("sparks", true)]
    [InlineData("smoke", true)]
    [InlineData("explosion", false)]
    [InlineData("sand", false)]
    [InlineData("sparkle", true)]
    public void APresetShowsWithinItsCapAndOneShotsDieOut(string preset, bool loops)
    {
        var harness = new SceneHarness(random: new SeededRandom(0));
        ParticleEmitter emitter = AddEmitter(harness.Scene, Presets[preset]());

        harness.StepSeconds(0.3f);
        // At least one particle must be out after 0.3 s, so an effect that starts later than that
        // fails here.
        Assert.InRange(emitter.ParticleCount, 1, emitter.Capacity);
        Assert.All(harness.Scene.RenderList.Items.ToArray(), item => Assert.True(item.Size.X >= 0f && item.Color.A is >= 0f and <= 1f, $"{item.Size} {item.Color}"));

        harness.StepSeconds(3f);
        Assert.Equal(loops, emitter.IsAlive);
    }

    [Fact]
    public void ABusyEmitterAllocatesNothingOnceWarm()
    {
        var harness = new SceneHarness();
        Scene scene = harness.Scene;
        // The with expression changes a copy, so the shared preset stays as loaded. At 1,000
        // births a second against a cap of 200, this emitter stays full and keeps running into its
        // limit.
        ParticleEmitter sparks = AddEmitter(scene, ContentFolders.Particles["sparks"].Settings with { RatePerSecond = 1000f, MaxParticles = 200 });
        ParticleEmitter twinkle = AddEmitter(scene, ContentFolders.Particles["sparkle"].Settings with { RatePerSecond = 200f });
        twinkle.Sprite = new Sprite("star", 1f, 1f);
        // Made to loop every 0.3 s; as a one-shot it would die out and leave little to measure.
        ParticleEmitter blast = AddEmitter(scene, ContentFolders.Particles["explosion"].Settings with { Looping = true, Duration = 0.3f });
        // Lets the emitters fill up first, so that one-time costs such as growing buffers fall
        // outside the measurement.
        harness.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 300; frame++)
        {
            // Moving and turning emitters take every path: world births through the transform, local gravity through its inverse.
            sparks.Transform.LocalPosition = new Vector3(MathF.Sin(frame * 0.1f), frame * 0.01f, 0f);
            twinkle.Transform.LocalRotation = frame * 3f;
            blast.Transform.LocalScale = new Vector3(1f + (frame % 5 * 0.1f), 1f, 1f);
            // Restarts the effect at frames 0, 90, 180 and 270, so replaying is covered by the
            // zero-allocation rule as well.
            if (frame % 90 == 0)
            {
                twinkle.Play();
            }

            harness.Step();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty pass: zero bytes only counts if many particles were being drawn.
        Assert.True(scene.RenderList.Count > 100, $"only {scene.RenderList.Count} particles were drawn");
        Assert.Equal(sparks.Capacity, sparks.ParticleCount);
    }

    private static ParticleEmitter AddEmitter(Scene scene, ParticleSettings settings)
    {
        ParticleEmitter emitter = scene.CreateObject("effect").AddComponent<ParticleEmitter>();
        emitter.Settings = settings;
        return emitter;
    }
}
