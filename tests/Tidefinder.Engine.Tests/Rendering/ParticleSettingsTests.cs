/*
 * Checks that a particle emitter refuses settings it cannot play. Each row of Broken pairs one
 * faulty settings object with the parameter name the refusal must report, and the theory assigns
 * it to an emitter that already holds ParticleRig.Still. The setter has to throw an
 * ArgumentException and leave the earlier settings in place.
 */
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Rendering;

public sealed class ParticleSettingsTests
{
    /// <summary>
    /// A row spoils one property and leaves the others at their defaults, so the reported name
    /// points at that property alone. Ranges are refused for a lifetime starting at 0, for ends in
    /// the wrong order as in (2, 1), and for an infinite end. The first burst is valid and the
    /// second carries -2, hence the index in Bursts[1].
    /// </summary>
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
        // Compares by reference: a refused assignment must not store the new object or a changed
        // copy.
        Assert.Same(ParticleRig.Still, rig.Emitter.Settings);
    }
}
