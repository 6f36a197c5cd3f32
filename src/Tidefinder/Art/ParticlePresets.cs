using Tidefinder.Engine.Rendering;

namespace Tidefinder.Art;

/// <summary>
/// The effects the game plays, tuned for art at 100 pixels per unit (a treasure is about one unit
/// across, the detector's coil a little more), in the colours of the art's palette. Each call builds
/// fresh settings, so a caller may adjust its copy with <c>with</c> without touching anyone else's.
/// </summary>
public sealed class ParticlePresets
{
    // Headings are degrees from +x, so straight up is 90°.
    private const float Up = 90f;

    // Sparks: a crackle from a damaged detector, a few at a time, falling fast and short-lived.
    private const float SparkCycle = 0.45f;
    private const int SparkBurstCount = 4;
    private const float SparkRate = 6f;
    private const int SparkMax = 40;
    private const float SparkSpread = 120f;
    private const float SparkSpeedMin = 1.5f;
    private const float SparkSpeedMax = 3.5f;
    private const float SparkLifeMin = 0.25f;
    private const float SparkLifeMax = 0.5f;
    private const float SparkSizeMin = 0.05f;
    private const float SparkSizeMax = 0.1f;
    private const float SparkEndSize = 0.3f;
    private const float SparkGravity = 6f;
    private const float SparkDrag = 1f;

    // Smoke: a steady grey trail that swells, turns slowly and drifts up and away as it thins.
    private const float SmokeRate = 8f;
    private const int SmokeMax = 30;
    private const float SmokeSpread = 30f;
    private const float SmokeSpeedMin = 0.3f;
    private const float SmokeSpeedMax = 0.6f;
    private const float SmokeLifeMin = 1f;
    private const float SmokeLifeMax = 1.6f;
    private const float SmokeSizeMin = 0.25f;
    private const float SmokeSizeMax = 0.4f;
    private const float SmokeStartSize = 0.6f;
    private const float SmokeEndSize = 1.8f;
    private const float SmokeSpin = 40f;
    private const float SmokeLift = -0.4f;
    private const float SmokeDrag = 0.8f;
    private const float SmokeStartAlpha = 0.7f;
    private const float SmokeMiddleAlpha = 0.4f;

    // Explosion: one burst that punches out, is braked hard by drag and fades from white heat to soot.
    private const float ExplosionCycle = 1f;
    private const int ExplosionBurstCount = 36;
    private const int ExplosionMax = 48;
    private const float ExplosionSpeedMin = 2.5f;
    private const float ExplosionSpeedMax = 6f;
    private const float ExplosionLifeMin = 0.35f;
    private const float ExplosionLifeMax = 0.8f;
    private const float ExplosionSizeMin = 0.2f;
    private const float ExplosionSizeMax = 0.45f;
    private const float ExplosionPeakSize = 1.6f;
    private const float ExplosionEndSize = 0.4f;
    private const float ExplosionGravity = 1f;
    private const float ExplosionDrag = 4f;

    // Sand splash: grains thrown up from along a landing line, falling back under full gravity.
    private const float SandCycle = 0.6f;
    private const int SandBurstCount = 22;
    private const int SandMax = 32;
    private const float SandWidth = 0.8f;
    private const float SandHeight = 0.1f;
    private const float SandSpread = 100f;
    private const float SandSpeedMin = 1.5f;
    private const float SandSpeedMax = 3.5f;
    private const float SandLifeMin = 0.4f;
    private const float SandLifeMax = 0.7f;
    private const float SandSizeMin = 0.06f;
    private const float SandSizeMax = 0.14f;
    private const float SandGravity = 9f;
    private const float SandDrag = 0.5f;

    // Sparkle: twinkles around the coil while it detects; they ride with the detector as it swings.
    private const float SparkleRate = 18f;
    private const int SparkleMax = 30;
    private const float SparkleRadius = 0.55f;
    private const float SparkleSpeedMin = 0.05f;
    private const float SparkleSpeedMax = 0.25f;
    private const float SparkleLifeMin = 0.5f;
    private const float SparkleLifeMax = 0.9f;
    private const float SparkleSizeMin = 0.22f;
    private const float SparkleSizeMax = 0.38f;
    private const float SparklePeakAt = 0.3f;
    private const float SparkleSpinMin = 90f;
    private const float SparkleSpinMax = 180f;
    private const float FullTurn = 360f;

    // Bubbles: rise from the coil, swelling a little, and pop at the top of their climb.
    private const float BubbleRate = 12f;
    private const int BubbleMax = 24;
    private const float BubbleWidth = 0.9f;
    private const float BubbleHeight = 0.6f;
    private const float BubbleSpread = 40f;
    private const float BubbleSpeedMin = 0.3f;
    private const float BubbleSpeedMax = 0.7f;
    private const float BubbleLifeMin = 0.6f;
    private const float BubbleLifeMax = 1.1f;
    private const float BubbleSizeMin = 0.2f;
    private const float BubbleSizeMax = 0.36f;
    private const float BubbleStartSize = 0.6f;
    private const float BubbleEndSize = 1.25f;
    private const float BubbleLift = -1.2f;

    // Crackle: short, fast flicks out from the rim, as if the coil were throwing off charge.
    private const float CrackleRate = 22f;
    private const int CrackleMax = 24;
    private const float CrackleRadius = 0.6f;
    private const float CrackleSpeedMin = 1.2f;
    private const float CrackleSpeedMax = 2.6f;
    private const float CrackleLifeMin = 0.1f;
    private const float CrackleLifeMax = 0.22f;
    private const float CrackleSizeMin = 0.28f;
    private const float CrackleSizeMax = 0.45f;
    private const float CrackleDrag = 6f;

    // Fountain: a little spray thrown up over the coil that falls back onto the sand.
    private const float FountainRate = 10f;
    private const int FountainMax = 24;
    private const float FountainSpread = 50f;
    private const float FountainSpeedMin = 2f;
    private const float FountainSpeedMax = 3.2f;
    private const float FountainLifeMin = 0.6f;
    private const float FountainLifeMax = 0.9f;
    private const float FountainSizeMin = 0.22f;
    private const float FountainSizeMax = 0.32f;
    private const float FountainGravity = 7f;
    private const float FountainSpinMin = -360f;
    private const float FountainSpinMax = 360f;

    // Drift: a few pieces lift off the coil and tumble lazily away.
    private const float DriftRate = 7f;
    private const int DriftMax = 16;
    private const float DriftRadius = 0.5f;
    private const float DriftSpeedMin = 0.2f;
    private const float DriftSpeedMax = 0.5f;
    private const float DriftLifeMin = 0.9f;
    private const float DriftLifeMax = 1.4f;
    private const float DriftSizeMin = 0.26f;
    private const float DriftSizeMax = 0.4f;
    private const float DriftLift = -0.3f;
    private const float DriftSpinMin = -120f;
    private const float DriftSpinMax = 120f;
    private const float FadeOutFrom = 0.7f;

    private readonly Palette palette;

    public ParticlePresets(Palette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        this.palette = palette;
    }

    public ParticleSettings Sparks() => new()
    {
        Duration = SparkCycle,
        RatePerSecond = SparkRate,
        Bursts = [new ParticleBurst(0f, SparkBurstCount)],
        MaxParticles = SparkMax,
        Lifetime = new ParticleRange(SparkLifeMin, SparkLifeMax),
        StartSpeed = new ParticleRange(SparkSpeedMin, SparkSpeedMax),
        StartSize = new ParticleRange(SparkSizeMin, SparkSizeMax),
        Shape = ParticleShape.Cone(Up, SparkSpread),
        ColorOverLifetime = new ParticleGradient(
        [
            new ParticleColorKey(0f, palette.GoldLight),
            new ParticleColorKey(0.4f, palette.Gold),
            new ParticleColorKey(1f, palette.Ruby.WithAlpha(0f)),
        ]),
        SizeOverLifetime = ParticleCurve.Linear(1f, SparkEndSize),
        Gravity = SparkGravity,
        Drag = SparkDrag,
        SimulationSpace = ParticleSimulationSpace.World,
    };

    public ParticleSettings SmokePuff() => new()
    {
        RatePerSecond = SmokeRate,
        MaxParticles = SmokeMax,
        Lifetime = new ParticleRange(SmokeLifeMin, SmokeLifeMax),
        StartSpeed = new ParticleRange(SmokeSpeedMin, SmokeSpeedMax),
        StartSize = new ParticleRange(SmokeSizeMin, SmokeSizeMax),
        StartRotation = new ParticleRange(0f, FullTurn),
        AngularVelocity = new ParticleRange(-SmokeSpin, SmokeSpin),
        Shape = ParticleShape.Cone(Up, SmokeSpread),
        ColorOverLifetime = new ParticleGradient(
        [
            new ParticleColorKey(0f, palette.Soot.WithAlpha(SmokeStartAlpha)),
            new ParticleColorKey(0.5f, palette.Stone.WithAlpha(SmokeMiddleAlpha)),
            new ParticleColorKey(1f, palette.Stone.WithAlpha(0f)),
        ]),
        SizeOverLifetime = ParticleCurve.Linear(SmokeStartSize, SmokeEndSize),
        Gravity = SmokeLift,
        Drag = SmokeDrag,
        SimulationSpace = ParticleSimulationSpace.World,
    };

    public ParticleSettings ExplosionBurst() => new()
    {
        Duration = ExplosionCycle,
        Looping = false,
        RatePerSecond = 0f,
        Bursts = [new ParticleBurst(0f, ExplosionBurstCount)],
        MaxParticles = ExplosionMax,
        Lifetime = new ParticleRange(ExplosionLifeMin, ExplosionLifeMax),
        StartSpeed = new ParticleRange(ExplosionSpeedMin, ExplosionSpeedMax),
        StartSize = new ParticleRange(ExplosionSizeMin, ExplosionSizeMax),
        StartRotation = new ParticleRange(0f, FullTurn),
        Shape = ParticleShape.Point,
        ColorOverLifetime = new ParticleGradient(
        [
            new ParticleColorKey(0f, palette.Paper),
            new ParticleColorKey(0.15f, palette.GoldLight),
            new ParticleColorKey(0.45f, palette.Coral),
            new ParticleColorKey(1f, palette.Soot.WithAlpha(0f)),
        ]),
        SizeOverLifetime = new ParticleCurve(
        [
            new ParticleCurveKey(0f, 1f),
            new ParticleCurveKey(0.3f, ExplosionPeakSize),
            new ParticleCurveKey(1f, ExplosionEndSize),
        ]),
        Gravity = ExplosionGravity,
        Drag = ExplosionDrag,
        SimulationSpace = ParticleSimulationSpace.World,
    };

    public ParticleSettings SandSplash() => new()
    {
        Duration = SandCycle,
        Looping = false,
        RatePerSecond = 0f,
        Bursts = [new ParticleBurst(0f, SandBurstCount)],
        MaxParticles = SandMax,
        Lifetime = new ParticleRange(SandLifeMin, SandLifeMax),
        StartSpeed = new ParticleRange(SandSpeedMin, SandSpeedMax),
        StartSize = new ParticleRange(SandSizeMin, SandSizeMax),
        StartRotation = new ParticleRange(0f, FullTurn),
        Shape = ParticleShape.Box(SandWidth, SandHeight, Up, SandSpread),
        ColorOverLifetime = new ParticleGradient(
        [
            new ParticleColorKey(0f, palette.Sand),
            new ParticleColorKey(0.6f, palette.SandShade),
            new ParticleColorKey(1f, palette.SandShade.WithAlpha(0f)),
        ]),
        Gravity = SandGravity,
        Drag = SandDrag,
        SimulationSpace = ParticleSimulationSpace.World,
    };

    /// <summary>The detection twinkle in a skin's own colour: each twinkle swells in, peaks and shrinks away.</summary>
    public ParticleSettings Sparkle(Color tint) => new()
    {
        RatePerSecond = SparkleRate,
        MaxParticles = SparkleMax,
        Lifetime = new ParticleRange(SparkleLifeMin, SparkleLifeMax),
        StartSpeed = new ParticleRange(SparkleSpeedMin, SparkleSpeedMax),
        StartSize = new ParticleRange(SparkleSizeMin, SparkleSizeMax),
        StartRotation = new ParticleRange(0f, FullTurn),
        AngularVelocity = new ParticleRange(SparkleSpinMin, SparkleSpinMax),
        Shape = ParticleShape.Circle(SparkleRadius),
        ColorOverLifetime = new ParticleGradient(
        [
            new ParticleColorKey(0f, tint.WithAlpha(0f)),
            new ParticleColorKey(SparklePeakAt, tint),
            new ParticleColorKey(1f, tint.WithAlpha(0f)),
        ]),
        SizeOverLifetime = new ParticleCurve(
        [
            new ParticleCurveKey(0f, 0f),
            new ParticleCurveKey(SparklePeakAt, 1f),
            new ParticleCurveKey(1f, 0f),
        ]),
        SimulationSpace = ParticleSimulationSpace.Local,
    };

    /// <summary>Bubbles in a skin's own colour rising off the coil while it detects.</summary>
    public ParticleSettings Bubbles(Color tint) => new()
    {
        RatePerSecond = BubbleRate,
        MaxParticles = BubbleMax,
        Lifetime = new ParticleRange(BubbleLifeMin, BubbleLifeMax),
        StartSpeed = new ParticleRange(BubbleSpeedMin, BubbleSpeedMax),
        StartSize = new ParticleRange(BubbleSizeMin, BubbleSizeMax),
        Shape = ParticleShape.Box(BubbleWidth, BubbleHeight, Up, BubbleSpread),
        ColorOverLifetime = FadeOut(tint),
        SizeOverLifetime = ParticleCurve.Linear(BubbleStartSize, BubbleEndSize),
        Gravity = BubbleLift,
        SimulationSpace = ParticleSimulationSpace.Local,
    };

    /// <summary>Quick flicks thrown out from the coil's rim in a skin's own colour.</summary>
    public ParticleSettings Crackle(Color tint) => new()
    {
        RatePerSecond = CrackleRate,
        MaxParticles = CrackleMax,
        Lifetime = new ParticleRange(CrackleLifeMin, CrackleLifeMax),
        StartSpeed = new ParticleRange(CrackleSpeedMin, CrackleSpeedMax),
        StartSize = new ParticleRange(CrackleSizeMin, CrackleSizeMax),
        StartRotation = new ParticleRange(0f, FullTurn),
        Shape = ParticleShape.Circle(CrackleRadius),
        ColorOverLifetime = FadeOut(tint),
        Drag = CrackleDrag,
        SimulationSpace = ParticleSimulationSpace.Local,
    };

    /// <summary>A spray tossed up over the coil that tumbles back down.</summary>
    public ParticleSettings Fountain(Color tint) => new()
    {
        RatePerSecond = FountainRate,
        MaxParticles = FountainMax,
        Lifetime = new ParticleRange(FountainLifeMin, FountainLifeMax),
        StartSpeed = new ParticleRange(FountainSpeedMin, FountainSpeedMax),
        StartSize = new ParticleRange(FountainSizeMin, FountainSizeMax),
        StartRotation = new ParticleRange(0f, FullTurn),
        AngularVelocity = new ParticleRange(FountainSpinMin, FountainSpinMax),
        Shape = ParticleShape.Cone(Up, FountainSpread),
        ColorOverLifetime = FadeOut(tint),
        Gravity = FountainGravity,
        SimulationSpace = ParticleSimulationSpace.Local,
    };

    /// <summary>A few pieces lifting off the coil and tumbling lazily away.</summary>
    public ParticleSettings Drift(Color tint) => new()
    {
        RatePerSecond = DriftRate,
        MaxParticles = DriftMax,
        Lifetime = new ParticleRange(DriftLifeMin, DriftLifeMax),
        StartSpeed = new ParticleRange(DriftSpeedMin, DriftSpeedMax),
        StartSize = new ParticleRange(DriftSizeMin, DriftSizeMax),
        StartRotation = new ParticleRange(0f, FullTurn),
        AngularVelocity = new ParticleRange(DriftSpinMin, DriftSpinMax),
        Shape = ParticleShape.Circle(DriftRadius),
        ColorOverLifetime = FadeOut(tint),
        Gravity = DriftLift,
        SimulationSpace = ParticleSimulationSpace.Local,
    };

    private static ParticleGradient FadeOut(Color tint) => new(
    [
        new ParticleColorKey(0f, tint),
        new ParticleColorKey(FadeOutFrom, tint),
        new ParticleColorKey(1f, tint.WithAlpha(0f)),
    ]);
}
