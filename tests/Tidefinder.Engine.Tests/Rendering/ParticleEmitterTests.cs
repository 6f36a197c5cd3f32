/*
 * Checks when a ParticleEmitter gives birth to particles, how many it holds and when they go away.
 * Most tests build a ParticleRig from its Still settings with a few values changed, step it
 * through time, then compare the emitter's count and flags with the items drawn. IsPlaying tells
 * whether emission is running, while IsAlive stays true as long as particles remain, so the tests
 * check them separately. Emission can come from the rate, from timed bursts or from direct Emit
 * calls, and each route is covered here.
 */
using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests
{
    /// <summary>
    /// Only whole particles are born: 0.5 per second over 3 seconds makes 1.5, which counts as 1.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(30f, 0.5f, 15)]
    [InlineData(4f, 2.5f, 10)]
    [InlineData(0.5f, 3f, 1)]
    public void TheRateEmitsItsCountOverTime(float rate, float seconds, int expected)
    {
        var rig = new ParticleRig(ParticleRig.Still with { RatePerSecond = rate });

        rig.StepSeconds(seconds);

        Assert.Equal(expected, rig.Emitter.ParticleCount);
        Assert.Equal(expected, rig.Drawn.Length);
    }

    /// <summary>
    /// Columns are the bursts, cycle duration, looping, frame length, time stepped and expected
    /// count. With a 1 s cycle, 2.5 s includes starts at 0, 1 and 2, hence 3 × 5 = 15. A burst
    /// timed exactly at the cycle's end does not fire. In the last row, cycles begin at 0, 0.03 and
    /// so on up to 0.48, which is 17 within 0.5 s.
    /// </summary>
    public static TheoryData<ParticleBurst[], float, bool, float, float, int> Bursts => new()
    {
        { [new(0f, 5)], 1f, true, 1f / 60f, 0.5f, 5 },
        { [new(0f, 5)], 1f, true, 1f / 60f, 2.5f, 15 },
        { [new(0f, 5)], 1f, false, 1f / 60f, 2.5f, 5 },
        { [new(0.5f, 3), new(0.9f, 2)], 1f, true, 1f / 60f, 0.45f, 0 },
        { [new(0.5f, 3), new(0.9f, 2)], 1f, true, 1f / 60f, 0.6f, 3 },
        { [new(0.5f, 3), new(0.9f, 2)], 1f, true, 1f / 60f, 1.95f, 10 },
        { [new(1f, 7)], 1f, true, 1f / 60f, 3f, 0 },

        // One 0.1 s frame covers three 0.03 s cycles and more: each cycle's burst still fires.
        { [new(0f, 1)], 0.03f, true, 0.1f, 0.5f, 17 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void BurstsFireOncePerCycleAtTheirTime(ParticleBurst[] bursts, float duration, bool looping, float frameSeconds, float seconds, int expected)
    {
        var rig = new ParticleRig(ParticleRig.Still with { Bursts = bursts, Duration = duration, Looping = looping }, frameSeconds);

        rig.StepSeconds(seconds);

        Assert.Equal(expected, rig.Emitter.ParticleCount);
        // The one-shot row runs for 2.5 s against a duration of 1 s, so its emitter must have
        // stopped by itself, while looping ones carry on.
        Assert.Equal(looping, rig.Emitter.IsPlaying);
    }

    [Theory]
    [InlineData(5, 20, false)]
    [InlineData(5, 20, true)]
    [InlineData(1, 3, true)]
    [InlineData(50, 10, false)]
    public void ThePoolHoldsItsCapAndDropsBirthsBeyondIt(int maxParticles, int burst, bool builtByPrefab)
    {
        // A prefab sets the settings before the emitter wakes; AddComponent on a live object wakes it first.
        ParticleSettings settings = ParticleRig.Still with
        {
            MaxParticles = maxParticles,
            Bursts = [new ParticleBurst(0f, burst)],
            Lifetime = ParticleRange.Constant(0.5f),
        };
        var harness = new SceneHarness();
        ParticleEmitter emitter = builtByPrefab
            ? harness.Scene.Instantiate(new Prefab("effect", obj => obj.AddComponent<ParticleEmitter>().Settings = settings), null)
                .GetComponent<ParticleEmitter>()!
            : AddEmitter(harness.Scene, settings);
        // The smaller number wins: a cap of 5 keeps 5 of 20, and a cap of 50 keeps all 10.
        int kept = Math.Min(maxParticles, burst);

        harness.StepSeconds(0.25f);
        // Capacity must match the setting on both routes, so assigning Settings to an emitter that
        // is already awake has to resize its pool as well.
        Assert.Equal((maxParticles, kept, kept), (emitter.Capacity, emitter.ParticleCount, harness.Scene.RenderList.Count));

        // The dropped births were not queued: once the first ones expire the pool stays empty until the next cycle.
        harness.StepSeconds(0.5f);
        Assert.Equal(0, emitter.ParticleCount);
        // By 1.25 s the next cycle's burst has fired. It fills the pool to the same count as
        // before, with the capacity unchanged.
        harness.StepSeconds(0.5f);
        Assert.Equal((maxParticles, kept), (emitter.Capacity, emitter.ParticleCount));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.45f, 200, 200)]
    [InlineData(0.5f, 0.5f, 0.55f, 0, 0)]
    [InlineData(0.2f, 1f, 0.6f, 1, 199)]
    [InlineData(0.2f, 1f, 1.05f, 0, 0)]
    public void ParticlesExpireWhenTheirLifetimeIsUp(float lifeMin, float lifeMax, float seconds, int fewest, int most)
    {
        // The short duration ends emission long before the check, so only particle lifetimes
        // decide the count. The first two rows bracket a fixed 0.5 s lifetime. With lifetimes
        // spread from 0.2 to 1 s, the 0.6 s row only asks that some have died and some remain,
        // which avoids depending on exact draws.
        var rig = new ParticleRig(ParticleRig.Still with
        {
            Bursts = [new ParticleBurst(0f, 200)],
            Looping = false,
            Duration = 0.1f,
            Lifetime = new ParticleRange(lifeMin, lifeMax),
        });

        rig.StepSeconds(seconds);

        Assert.InRange(rig.Emitter.ParticleCount, fewest, most);
        Assert.Equal(rig.Emitter.ParticleCount, rig.Drawn.Length);
        Assert.False(rig.Emitter.IsPlaying);
        // Rows with an upper bound of zero are the ones where every particle has expired, so the
        // emitter must report itself dead there.
        Assert.Equal(most > 0, rig.Emitter.IsAlive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StoppingEndsEmissionAndLeavesParticlesOutUnlessCleared(bool clear)
    {
        // With a lifetime of 1 s, even the oldest particle is only about 0.75 s old at the first
        // check, so a lower count could not come from expiry.
        var rig = new ParticleRig(ParticleRig.Still with { RatePerSecond = 60f, Lifetime = ParticleRange.Constant(1f) });
        rig.StepSeconds(0.5f);
        int before = rig.Emitter.ParticleCount;

        rig.Emitter.Stop(clear);
        rig.StepSeconds(0.25f);

        Assert.Equal(clear ? 0 : before, rig.Emitter.ParticleCount);
        Assert.Equal((false, !clear), (rig.Emitter.IsPlaying, rig.Emitter.IsAlive));
        // Another second takes the youngest particle past its lifetime, so the emitter ends dead
        // whether or not it was cleared.
        rig.StepSeconds(1f);
        Assert.False(rig.Emitter.IsAlive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeactivatingClearsAndActivatingReplaysWhenSetToPlayOnEnable(bool playOnEnable)
    {
        var rig = new ParticleRig(ParticleRig.Still with
        {
            PlayOnEnable = playOnEnable,
            Looping = false,
            Bursts = [new ParticleBurst(0f, 6)],
        });
        int shown = playOnEnable ? 6 : 0;
        rig.Step();
        Assert.Equal(shown, rig.Drawn.Length);

        rig.Object.SetActive(false);
        // Checked before the next step, because deactivating must stop and clear the emitter at
        // once.
        Assert.Equal((false, false, 0), (rig.Emitter.IsPlaying, rig.Emitter.IsAlive, rig.Emitter.ParticleCount));
        rig.Step();
        Assert.Empty(rig.Drawn);

        rig.Object.SetActive(true);
        rig.Step();
        Assert.Equal((playOnEnable, shown), (rig.Emitter.IsPlaying, rig.Drawn.Length));

        // Play restarts the cycle even mid-way, so the burst fires again.
        rig.Emitter.Play();
        // Play keeps the particles already out, so the new burst adds to them: 6 + 6 = 12 after an
        // automatic start, or 0 + 6 without one.
        rig.Step();
        Assert.Equal(shown + 6, rig.Drawn.Length);
    }

    [Fact]
    public void SpriteParticlesKeepTheSpritesAspectAndCarryTheEmittersLook()
    {
        var rig = new ParticleRig(ParticleRig.Still with { StartSize = ParticleRange.Constant(0.5f) });
        var sprite = new Sprite("flake", 2f, 1f);
        var material = new Material("glow");
        rig.Emitter.Sprite = sprite;
        rig.Emitter.Material = material;
        rig.Emitter.SortOrder = 7;

        rig.Emitter.Emit(3);
        rig.Step();

        Assert.Equal(3, rig.Drawn.Length);
        // The sprite is twice as wide as it is tall, so a start size of 0.5 becomes a quad 0.5
        // wide and 0.25 high.
        Assert.All(rig.Drawn, item => Assert.Equal((new Vector2(0.5f, 0.25f), sprite, material, 7), (item.Size, item.Sprite, item.Material, item.SortOrder)));
    }

    [Theory]
    [InlineData(1f, new[] { 3, 3, 3, 3 }, 12)]
    [InlineData(0.5f, new[] { 3, 3, 3, 3 }, 6)]
    [InlineData(0.5f, new[] { 1, 1, 1 }, 1)]
    [InlineData(0f, new[] { 5 }, 0)]
    public void TheEmissionScaleThinsEveryEmissionEvenlyWithoutLosingTheFractions(float scale, int[] emissions, int expected)
    {
        var rig = new ParticleRig(ParticleRig.Still with { RatePerSecond = 0f });
        // The fraction left by one Emit call carries into the next. At scale 0.5, four calls of 3
        // are worth 1.5 each and total 6, where rounding each one down would give 4. Three calls
        // of 1 add up to 1.5 and give 1.
        rig.Emitter.EmissionScale = scale;
        foreach (int count in emissions)
        {
            rig.Emitter.Emit(count);
        }

        Assert.Equal(expected, rig.Emitter.ParticleCount);
    }

    private static ParticleEmitter AddEmitter(Scene scene, ParticleSettings settings)
    {
        ParticleEmitter emitter = scene.CreateObject("effect").AddComponent<ParticleEmitter>();
        // AddComponent has already woken the emitter here, so this assignment exercises a change
        // of settings on a live one.
        emitter.Settings = settings;
        return emitter;
    }
}
