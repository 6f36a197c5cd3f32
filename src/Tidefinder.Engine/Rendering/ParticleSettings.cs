using Tidefinder.Engine.Assets;

namespace Tidefinder.Engine.Rendering;

/// <summary>
/// Everything a <see cref="ParticleEmitter"/> needs to know about an effect, as plain data that
/// round-trips through JSON. Times are seconds, angles degrees, lengths the emitter's local units.
/// </summary>
public sealed record ParticleSettings
{
    /// <summary>An effect with more than this many particles at once is a mistake in the data, not a look.</summary>
    public const int MaxParticleLimit = 10_000;

    /// <summary>A shorter cycle would make the emitter wrap many times inside one frame.</summary>
    public const float MinDuration = 0.01f;

    /// <summary>Starts from the beginning whenever the emitter's object becomes active.</summary>
    public bool PlayOnEnable { get; init; } = true;

    /// <summary>The length of one cycle: rate emission and bursts run against this clock.</summary>
    public float Duration { get; init; } = 1f;

    /// <summary>Starts the next cycle when one ends; otherwise the emitter stops emitting after one.</summary>
    public bool Looping { get; init; } = true;

    /// <summary>Particles per second, spread evenly over the cycle.</summary>
    public float RatePerSecond { get; init; } = 10f;

    /// <summary>Bursts at fixed times within each cycle; a burst at or past <see cref="Duration"/> never fires.</summary>
    public IReadOnlyList<ParticleBurst> Bursts { get; init; } = [];

    /// <summary>The size of the emitter's pool, fixed when it wakes: births beyond it are dropped, not queued.</summary>
    public int MaxParticles { get; init; } = 100;

    public ParticleRange Lifetime { get; init; } = ParticleRange.Constant(1f);

    /// <summary>Units per second along the shape's heading.</summary>
    public ParticleRange StartSpeed { get; init; } = ParticleRange.Constant(1f);

    /// <summary>The quad's width at birth; a sprite's height follows its aspect.</summary>
    public ParticleRange StartSize { get; init; } = ParticleRange.Constant(0.2f);

    public ParticleRange StartRotation { get; init; } = ParticleRange.Constant(0f);

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public ParticleRange AngularVelocity { get; init; } = ParticleRange.Constant(0f);

    public ParticleShape Shape { get; init; } = ParticleShape.Point;

    public Curve<Color> ColorOverLifetime { get; init; } = ParticleLife.White;

    /// <summary>A factor on the start size, by fraction of the life.</summary>
    public Curve<float> SizeOverLifetime { get; init; } = ParticleLife.One;

    /// <summary>World units per second squared, pulling towards world −y; negative values make particles rise.</summary>
    public float Gravity { get; init; }

    /// <summary>The fraction of speed lost per second, as an exponential decay rate (0 keeps every bit of it).</summary>
    public float Drag { get; init; }

    public ParticleSimulationSpace SimulationSpace { get; init; } = ParticleSimulationSpace.Local;

    /// <summary>Throws with a message naming the first value that cannot be played.</summary>
    public void Validate()
    {
        Require(float.IsFinite(Duration) && Duration >= MinDuration, nameof(Duration), Duration, $"at least {MinDuration} s");
        Require(float.IsFinite(RatePerSecond) && RatePerSecond >= 0f, nameof(RatePerSecond), RatePerSecond, "zero or more");
        Require(MaxParticles is > 0 and <= MaxParticleLimit, nameof(MaxParticles), MaxParticles, $"1 to {MaxParticleLimit}");
        Require(Lifetime.IsValid && Lifetime.Min > 0f, nameof(Lifetime), Lifetime, "an ordered range of positive seconds");
        Require(StartSpeed.IsValid, nameof(StartSpeed), StartSpeed, "an ordered finite range");
        Require(StartSize.IsValid && StartSize.Min >= 0f, nameof(StartSize), StartSize, "an ordered range of sizes from zero");
        Require(StartRotation.IsValid, nameof(StartRotation), StartRotation, "an ordered finite range");
        Require(AngularVelocity.IsValid, nameof(AngularVelocity), AngularVelocity, "an ordered finite range");
        Require(Shape.IsValid, nameof(Shape), Shape, "a known kind with finite, non-negative extents and an angle in [0, 360]");
        Require(float.IsFinite(Gravity), nameof(Gravity), Gravity, "a finite number");
        Require(float.IsFinite(Drag) && Drag >= 0f, nameof(Drag), Drag, "zero or more");
        Require(Enum.IsDefined(SimulationSpace), nameof(SimulationSpace), SimulationSpace, "Local or World");
        Require(ColorOverLifetime is not null && ParticleLife.Fits(ColorOverLifetime), nameof(ColorOverLifetime), ColorOverLifetime?.Keys.Count ?? 0, $"a curve of 1 to {ParticleLife.MaxKeys} keys within [0, 1]");
        Require(SizeOverLifetime is not null && ParticleLife.Fits(SizeOverLifetime), nameof(SizeOverLifetime), SizeOverLifetime?.Keys.Count ?? 0, $"a curve of 1 to {ParticleLife.MaxKeys} keys within [0, 1]");
        Require(Bursts is not null, nameof(Bursts), "null", "a list, empty for none");
        for (int i = 0; i < Bursts!.Count; i++)
        {
            ParticleBurst burst = Bursts[i];
            Require(float.IsFinite(burst.Time) && burst.Time >= 0f && burst.Count >= 0, $"{nameof(Bursts)}[{i}]", burst, "a time from zero and a count from zero");
        }
    }

    private static void Require(bool valid, string name, object value, string expected)
    {
        if (!valid)
        {
            throw new ArgumentException($"Particle setting {name} is {value}; it must be {expected}.", name);
        }
    }
}
