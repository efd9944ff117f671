/*
 * Steps a headless or drawing host frame by frame and checks how many particles an effect holds,
 * whether it reports itself playing or visible, and what it draws. Effect builds the subject with
 * a one-second cycle and one fixed lifetime, so the expected counts follow from step count times
 * frame time. Each test creates its host first, then the effect, overrides the settings it cares
 * about, and only then calls Play and steps. Tests that read visibility or drawing also need
 * MainCamera.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderFixtures;

namespace Engine.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// With the default rate of 0 only the bursts emit. Equal minimum and maximum lifetimes leave
    /// no spread, so a burst expires as a whole; tests that only count emission raise the lifetime
    /// beyond their running time.
    /// </summary>
    static ParticleEffect Effect(bool looping, float rate = 0f, params ParticleBurst[] bursts)
    {
        var fx = new SceneObject("Sparks").AddComponent<ParticleEffect>();
        fx.Looping = looping;
        fx.Duration = 1f;
        fx.EmissionRate = rate;
        fx.LifetimeMin = fx.LifetimeMax = 0.5f;
        fx.SetBursts(bursts);
        return fx;
    }

    [Fact]
    public void BurstAppearsInTheFramePlayIsCalledAndExpiresAfterItsLifetime()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        MainCamera();
        var fx = Effect(looping: false, rate: 0f, new ParticleBurst(0f, 25));
        host.Step();
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);

        fx.Play();
        host.Step();
        Assert.Equal(25, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
        Assert.True(fx.IsVisible);

        host.Step(4); // 0.4 s old
        Assert.Equal(25, fx.ParticleCount);
        host.Step();  // 0.5 s old
        Assert.Equal(0, fx.ParticleCount);
        host.Step(5); // the cycle is over and nothing is left
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsVisible);
    }

    [Fact]
    public void Tinted_flakes_keep_the_tint_they_were_born_with_and_an_effect_drawn_elsewhere_is_drawn_only_by_its_holder()
    {
        using var host = new DrawingHost();
        MainCamera();
        Color[] tints = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)];
        var fx = Effect(looping: false, rate: 0f, new ParticleBurst(0f, 60));
        fx.LifetimeMin = fx.LifetimeMax = 5f;
        // White at both ends of life lets the drawn colour equal the tint exactly, which the set
        // comparison below relies on.
        fx.StartColor = fx.EndColor = Color.White;
        fx.Tints = tints;
        fx.Flakes = true;
        fx.Play();
        host.Step();
        // Copied into a list because later steps change the host's recorded calls.
        var first = host.Draw.Calls.Select(c => (c.Primitive, c.Color)).ToList();
        Assert.Equal(60, first.Count);
        // Flakes are strips, every one in one of the tints and every tint used.
        Assert.All(first, c => Assert.Equal("FillPolygon", c.Primitive));
        Assert.Equal(tints.ToHashSet(), first.Select(c => c.Color).ToHashSet());
        host.Step(10);
        // Compares sequences, not sets: after ten more frames each flake must keep both its tint
        // and its place in the drawing order.
        Assert.Equal(first.Select(c => c.Color), host.Draw.Calls.Select(c => c.Color));

        fx.DrawnElsewhere = true;
        host.Step();
        Assert.Empty(host.Draw.Calls);
        fx.DrawOnto(host.Draw, Camera.Main!.Mapping);
        Assert.Equal(60, host.Draw.Calls.Count);
    }

    [Fact]
    public void BurstsLaterInTheCycleFireOncePerCycleWhenLooping()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var fx = Effect(looping: true, rate: 0f, new ParticleBurst(0f, 3), new ParticleBurst(0.3f, 7));
        fx.LifetimeMin = fx.LifetimeMax = 10f;
        fx.Play();
        // A burst due exactly at the end of the covered span waits for the next step, so only the
        // 3 from time 0 exist yet.
        host.Step(3);                 // covers 0.0 .. 0.3
        Assert.Equal(3, fx.ParticleCount);
        host.Step();                  // 0.3 .. 0.4
        Assert.Equal(10, fx.ParticleCount);
        host.Step(6);                 // wraps at 1.0: the time-0 burst again
        Assert.Equal(13, fx.ParticleCount);
        // Twenty steps in all make two cycles: 13 + 7 at 0.3 s + 3 at the wrap = 23. The 10 s
        // lifetime keeps earlier bursts in the count.
        host.Step(10);                // the second cycle: 0.3 s, then the third cycle's start
        Assert.Equal(23, fx.ParticleCount);
    }

    [Fact]
    public void ContinuousEmissionFollowsTheRateAndStopLetsParticlesLiveOut()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var fx = Effect(looping: true, rate: 40f);
        fx.LifetimeMin = fx.LifetimeMax = 10f;
        fx.Play();
        host.Step(20); // one second
        // 40 per second for 20 steps of 0.05 s is 40; 39 is accepted because summed fractions may
        // fall just short of the last particle.
        Assert.InRange(fx.ParticleCount, 39, 40);

        fx.Stop();
        Assert.False(fx.IsPlaying);
        var count = fx.ParticleCount;
        // Half a second more would add 20 particles if emission went on, and is too short for any
        // to expire.
        host.Step(10);
        Assert.Equal(count, fx.ParticleCount);

        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void PoolCapsTheParticleCount()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var fx = Effect(looping: false, rate: 0f, new ParticleBurst(0f, 500));
        fx.MaxParticles = 64;
        fx.Play();
        host.Step();
        Assert.Equal(64, fx.ParticleCount);
    }

    [Fact]
    public void ParticlesFallUnderGravityAndLeaveTheView()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        MainCamera();
        var fx = Effect(looping: false, rate: 0f, new ParticleBurst(0f, 5));
        fx.SpeedMin = fx.SpeedMax = 0f;
        // Outlives the test, so invisibility can come only from position, not from an empty
        // effect.
        fx.LifetimeMin = fx.LifetimeMax = 100f;
        fx.Gravity = new Vector2(0, -20f);
        fx.Play();
        host.Step();
        Assert.True(fx.IsVisible);
        // From rest, half of 20 times one second squared gives the 10 units, twice the 5 the
        // camera sees below its centre.
        host.Step(10); // about 10 units down: below the view
        Assert.Equal(5, fx.ParticleCount);
        Assert.False(fx.IsVisible);
    }

    [Fact]
    public void EffectsOnInactiveObjectsStandStill()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var fx = Effect(looping: false, rate: 0f, new ParticleBurst(0f, 4));
        fx.Play();
        host.Step();
        fx.SceneObject.SetActive(false);
        // Two seconds, four times the 0.5 s lifetime: the 4 particles survive only if their ages
        // stand still too.
        host.Step(20);
        fx.SceneObject.SetActive(true);
        Assert.Equal(4, fx.ParticleCount);
    }
}
