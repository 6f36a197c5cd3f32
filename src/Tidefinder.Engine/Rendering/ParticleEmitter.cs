using System.Numerics;

namespace Tidefinder.Engine.Rendering;

/// <summary>
/// Sprays short-lived quads described by <see cref="Settings"/>. Emission runs on a cycle clock that
/// only moves while playing; particles already out keep living after a stop until their time is up.
/// </summary>
/// <remarks>
/// Each frame's Update first moves the particles already out, then emits what this frame's slice of
/// the cycle asks for, so a newborn particle is drawn where it was born. The pool is sized once when the
/// emitter wakes (again only if new settings ask for another size) and never grows: a birth with the
/// pool full is dropped, which keeps a warm emitter free of allocation. Live particles stay packed at
/// the front of the pool, oldest first, so the newest draw on top.
/// Motion uses the exact solution for constant gravity under linear drag, so a trail looks the same
/// at any frame rate.
/// </remarks>
public sealed class ParticleEmitter : Component, IRenderSource
{
    // Below this the decay over a particle's life is invisible, and dividing by it would lose precision.
    private const double MinDrag = 1e-4;

    private ParticleSettings _settings = new();
    private ParticleBurst[] bursts = [];
    private Particle[] particles = [];
    private int count;
    private float cycleTime;

    // Fractions of a particle owed by the rate, carried between frames; double so a long cycle of
    // small slices adds up to the full count.
    private double rateCarry;
    private double thinning;
    private float _emissionScale = 1f;
    private bool _isPlaying;

    /// <summary>
    /// The effect. Assigning puts the emitter where it would be had it just been enabled with these
    /// settings: no particles, the pool resized if it is awake and the cap changed, and, while active,
    /// playing from the start exactly when <see cref="ParticleSettings.PlayOnEnable"/> says so. That way
    /// settings given right after <c>AddComponent</c> (which already enabled the emitter) behave like
    /// settings given by a prefab before it woke. Settings that cannot be played throw and change nothing.
    /// </summary>
    public ParticleSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            _settings = value;
            bursts = [.. value.Bursts];
            count = 0;
            if (particles.Length != 0 && particles.Length != value.MaxParticles)
            {
                particles = new Particle[value.MaxParticles];
            }

            if (IsActiveAndEnabled)
            {
                _isPlaying = value.PlayOnEnable;
                Restart();
            }
        }
    }

    /// <summary>Null draws solid quads.</summary>
    public Sprite? Sprite { get; set; }

    public int SortOrder { get; set; }

    /// <summary>Shared by every particle of this emitter; null draws with the default material.</summary>
    public Material? Material { get; set; }

    /// <summary>The cycle clock is running and particles are being emitted.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>Playing, or stopped with particles still out.</summary>
    public bool IsAlive => _isPlaying || count > 0;

    public int ParticleCount => count;

    /// <summary>The share of the particles asked for that are born, in [0, 1]: reduced motion halves them.</summary>
    public float EmissionScale
    {
        get => _emissionScale;
        set => _emissionScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The pool's size: 0 until the emitter wakes.</summary>
    public int Capacity => particles.Length;

    /// <summary>Starts the cycle from its beginning, even while playing, so a one-shot burst can be fired again.</summary>
    public void Play()
    {
        _isPlaying = true;
        Restart();
    }

    /// <summary>Stops emitting; the particles already out live on unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        _isPlaying = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => count = 0;

    /// <summary>Emits up to <paramref name="particleCount"/> particles at once, playing or not; the pool's free room is the limit.</summary>
    public void Emit(int particleCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(particleCount);
        Spawn(particleCount);
    }

    void IRenderSource.Render(RenderList list)
    {
        if (count == 0)
        {
            return;
        }

        ParticleSettings settings = this._settings;
        bool local = settings.SimulationSpace == ParticleSimulationSpace.Local;
        Matrix3x2 emitterWorld = local ? Transform.WorldMatrix : Matrix3x2.Identity;
        Sprite? sprite = Sprite;
        float aspect = sprite is { Width: > 0f } ? sprite.Height / sprite.Width : 1f;
        for (int i = 0; i < count; i++)
        {
            ref readonly Particle p = ref particles[i];
            float t = p.Age / p.Lifetime;
            float size = MathF.Max(0f, p.StartSize * settings.SizeOverLifetime.Evaluate(t));
            Matrix3x2 world = Matrix3x2.CreateRotation(p.Rotation * Angles.DegreesToRadians);
            world.Translation = p.Position;
            if (local)
            {
                world *= emitterWorld;
            }

            list.Add(new RenderItem(world, new Vector2(size, size * aspect), settings.ColorOverLifetime.Evaluate(t), SortOrder, sprite)
            {
                Material = Material,
            });
        }
    }

    protected override void Awake() => particles = new Particle[_settings.MaxParticles];

    protected override void OnEnable()
    {
        if (_settings.PlayOnEnable)
        {
            Play();
        }
    }

    // An effect switched off is gone, not frozen: switched on again it starts clean.
    protected override void OnDisable() => Stop(clear: true);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0f))
        {
            return;
        }

        Simulate(dt);
        if (_isPlaying)
        {
            Advance(dt);
        }
    }

    private void Restart()
    {
        cycleTime = 0f;
        rateCarry = 0d;
    }

    /// <summary>Ages and moves every live particle by <paramref name="dt"/>, dropping the expired and keeping the rest packed in order.</summary>
    private void Simulate(float dt)
    {
        ParticleSettings settings = this._settings;
        Vector2 gravity = GravityInSimulationSpace(settings);

        // v(t) = v0·e^(−kt) + g·(1 − e^(−kt))/k and p(t) = p0 + v0·(1 − e^(−kt))/k + g·(t − (1 − e^(−kt))/k)/k;
        // without drag these become v0 + g·t and p0 + v0·t + g·t²/2. The factors are the same for every particle.
        double k = settings.Drag;
        float decay;
        float reach;
        float fall;
        if (k < MinDrag)
        {
            decay = 1f;
            reach = dt;
            fall = 0.5f * dt * dt;
        }
        else
        {
            double e = Math.Exp(-k * dt);
            double r = (1d - e) / k;
            decay = (float)e;
            reach = (float)r;
            fall = (float)((dt - r) / k);
        }

        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Position += (p.Velocity * reach) + (gravity * fall);
            p.Velocity = (p.Velocity * decay) + (gravity * reach);
            p.Rotation += p.AngularVelocity * dt;
            if (kept != i)
            {
                particles[kept] = p;
            }

            kept++;
        }

        count = kept;
    }

    /// <summary>Runs the cycle clock over <paramref name="dt"/>, wrapping as often as the frame covers whole cycles.</summary>
    private void Advance(float dt)
    {
        ParticleSettings settings = this._settings;
        float duration = settings.Duration;
        float remaining = dt;
        while (remaining > 0f)
        {
            // The slice that reaches the cycle's end lands on it exactly, so rounding can never leave the
            // clock a hair short and spin here.
            float left = duration - cycleTime;
            bool endsCycle = remaining >= left;
            float step = endsCycle ? left : remaining;
            float end = endsCycle ? duration : cycleTime + step;

            FireBursts(cycleTime, end);
            rateCarry += settings.RatePerSecond * (double)step;
            int owed = (int)rateCarry;
            rateCarry -= owed;
            Spawn(owed);

            remaining -= step;
            cycleTime = end;
            if (!endsCycle)
            {
                return;
            }

            if (!settings.Looping)
            {
                _isPlaying = false;
                return;
            }

            cycleTime = 0f;
        }
    }

    /// <summary>Bursts whose time falls in [<paramref name="from"/>, <paramref name="to"/>): each fires once per cycle.</summary>
    private void FireBursts(float from, float to)
    {
        ParticleBurst[] all = bursts;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].Time >= from && all[i].Time < to)
            {
                Spawn(all[i].Count);
            }
        }
    }

    private void Spawn(int wanted)
    {
        // Thinned evenly: the fraction of a particle the scale leaves over is owed to the next spawn.
        if (_emissionScale < 1f)
        {
            thinning += wanted * (double)_emissionScale;
            wanted = (int)thinning;
            thinning -= wanted;
        }

        int room = particles.Length - count;
        int born = Math.Min(wanted, room);
        if (born <= 0)
        {
            return;
        }

        ParticleSettings settings = this._settings;
        IRandom random = Scene.Random;
        bool world = settings.SimulationSpace == ParticleSimulationSpace.World;
        Matrix3x2 emitterWorld = world ? Transform.WorldMatrix : Matrix3x2.Identity;
        float worldRotation = world ? Transform.Rotation : 0f;

        // A world-space particle is let go in world units: it starts out exactly as the same particle
        // would look in local space, scaled, turned and (under a mirror) spinning the other way.
        float determinant = emitterWorld.GetDeterminant();
        float scale = MathF.Sqrt(MathF.Abs(determinant));
        float spin = determinant < 0f ? -1f : 1f;
        for (int i = 0; i < born; i++)
        {
            settings.Shape.Sample(random, out Vector2 position, out Vector2 heading);
            ref Particle p = ref particles[count++];
            p.Age = 0f;
            p.Lifetime = settings.Lifetime.Sample(random);
            p.Position = position;
            p.Velocity = heading * settings.StartSpeed.Sample(random);
            p.StartSize = settings.StartSize.Sample(random);
            p.Rotation = settings.StartRotation.Sample(random);
            p.AngularVelocity = settings.AngularVelocity.Sample(random);
            if (world)
            {
                p.Position = Vector2.Transform(p.Position, emitterWorld);
                p.Velocity = Vector2.TransformNormal(p.Velocity, emitterWorld);
                p.StartSize *= scale;
                p.Rotation = worldRotation + (spin * p.Rotation);
                p.AngularVelocity *= spin;
            }
        }
    }

    /// <summary>World gravity as seen in the frame the particles live in; none under a transform scaled to nothing.</summary>
    private Vector2 GravityInSimulationSpace(ParticleSettings settings)
    {
        var gravity = new Vector2(0f, -settings.Gravity);
        if (settings.SimulationSpace == ParticleSimulationSpace.World || gravity == Vector2.Zero)
        {
            return gravity;
        }

        return Matrix3x2.Invert(Transform.WorldMatrix, out Matrix3x2 inverse)
            ? Vector2.TransformNormal(gravity, inverse)
            : Vector2.Zero;
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Rotation;
        public float AngularVelocity;
        public float StartSize;
        public float Age;
        public float Lifetime;
    }
}
