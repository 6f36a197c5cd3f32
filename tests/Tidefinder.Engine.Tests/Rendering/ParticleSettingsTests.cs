using System.Text.Json;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Rendering;

public sealed class ParticleSettingsTests
{
    private static readonly Dictionary<string, Func<ParticleSettings>> Presets = new()
    {
        ["sparks"] = ParticlePresets.Sparks,
        ["smoke"] = ParticlePresets.SmokePuff,
        ["explosion"] = ParticlePresets.ExplosionBurst,
        ["sand"] = ParticlePresets.SandSplash,
        ["sparkle"] = () => ParticlePresets.Sparkle(new Color(0.2f, 0.8f, 1f, 0.9f)),
        ["bubbles"] = () => ParticlePresets.Bubbles(new Color(0.9f, 1f, 1f, 1f)),
        ["crackle"] = () => ParticlePresets.Crackle(new Color(1f, 0.97f, 0.9f, 1f)),
        ["fountain"] = () => ParticlePresets.Fountain(Color.White),
        ["drift"] = () => ParticlePresets.Drift(Color.White),
    };

    public static TheoryData<string, ParticleSettings> Broken => new()
    {
        { nameof(ParticleSettings.Duration), new ParticleSettings { Duration = 0f } },
        { nameof(ParticleSettings.Duration), new ParticleSettings { Duration = float.NaN } },
        { nameof(ParticleSettings.RatePerSecond), new ParticleSettings { RatePerSecond = -1f } },
        { nameof(ParticleSettings.MaxParticles), new ParticleSettings { MaxParticles = 0 } },
        { nameof(ParticleSettings.MaxParticles), new ParticleSettings { MaxParticles = ParticleSettings.MaxParticleLimit + 1 } },
        { nameof(ParticleSettings.Lifetime), new ParticleSettings { Lifetime = new ParticleRange(0f, 1f) } },
        { nameof(ParticleSettings.Lifetime), new ParticleSettings { Lifetime = new ParticleRange(2f, 1f) } },
        { nameof(ParticleSettings.StartSpeed), new ParticleSettings { StartSpeed = new ParticleRange(0f, float.PositiveInfinity) } },
        { nameof(ParticleSettings.StartSize), new ParticleSettings { StartSize = new ParticleRange(-1f, 1f) } },
        { nameof(ParticleSettings.Shape), new ParticleSettings { Shape = ParticleShape.Cone(90f, 400f) } },
        { nameof(ParticleSettings.Shape), new ParticleSettings { Shape = ParticleShape.Circle(-1f) } },
        { nameof(ParticleSettings.Shape), new ParticleSettings { Shape = ParticleShape.Point with { Kind = (ParticleShapeKind)9 } } },
        { nameof(ParticleSettings.Gravity), new ParticleSettings { Gravity = float.NegativeInfinity } },
        { nameof(ParticleSettings.Drag), new ParticleSettings { Drag = -0.5f } },
        { nameof(ParticleSettings.SimulationSpace), new ParticleSettings { SimulationSpace = (ParticleSimulationSpace)5 } },
        { "Bursts[1]", new ParticleSettings { Bursts = [new ParticleBurst(0f, 3), new ParticleBurst(0.5f, -2)] } },
        { nameof(ParticleSettings.ColorOverLifetime), new ParticleSettings { ColorOverLifetime = null! } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void SettingsThatCannotPlayAreRefusedByNameAndTheEmitterKeepsItsOwn(string field, ParticleSettings settings)
    {
        var rig = new ParticleRig(ParticleRig.Still);

        ArgumentException error = Assert.Throws<ArgumentException>(() => rig.Emitter.Settings = settings);

        Assert.Equal(field, error.ParamName);
        Assert.Same(ParticleRig.Still, rig.Emitter.Settings);
    }

    public static TheoryData<string> PresetNames => [.. Presets.Keys];

    [Theory]
    [MemberData(nameof(PresetNames))]
    public void APresetPlaysTheSameAfterARoundTripThroughJson(string preset)
    {
        ParticleSettings original = Presets[preset]();
        ParticleSettings copy = JsonSerializer.Deserialize<ParticleSettings>(JsonSerializer.Serialize(original))!;
        var first = new ParticleRig(original, seed: 5);
        var second = new ParticleRig(copy, seed: 5);

        int most = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            first.Step();
            second.Step();
            Assert.Equal(first.Drawn, second.Drawn);
            most = Math.Max(most, first.Drawn.Length);
        }

        Assert.True(most > 0, "the preset drew nothing to compare");
    }

    [Theory]
    [InlineData("sparks", true)]
    [InlineData("smoke", true)]
    [InlineData("explosion", false)]
    [InlineData("sand", false)]
    [InlineData("sparkle", true)]
    public void APresetShowsWithinItsCapAndOneShotsDieOut(string preset, bool loops)
    {
        var rig = new ParticleRig(Presets[preset]());

        rig.StepSeconds(0.3f);
        Assert.InRange(rig.Emitter.ParticleCount, 1, rig.Emitter.Capacity);
        Assert.All(rig.Drawn, item => Assert.True(item.Size.X >= 0f && item.Color.A is >= 0f and <= 1f, $"{item.Size} {item.Color}"));

        rig.StepSeconds(3f);
        Assert.Equal(loops, rig.Emitter.IsAlive);
    }
}
