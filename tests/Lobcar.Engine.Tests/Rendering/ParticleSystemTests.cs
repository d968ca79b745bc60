/*
 * Checks how particle systems emit, move, fade and die, and that their randomness can be replayed.
 * Systems are configured inside a build scope, so their fields are set before they wake, and then
 * run for a set time by the host. The expected counts and positions follow from rate, lifetime,
 * speed and gravity, with some tolerance where they depend on frame steps.
 */
using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private ParticleSystem Make(Action<ParticleSystem> setup)
    {
        ParticleSystem ps;
        // Leaving this block ends the build and wakes the system. That is why a burst at time 0
        // has already been emitted when Make returns, before any frame has run.
        using (_host.World.BeginBuild())
        {
            ps = _host.World.CreateObject("Sparks").AddComponent<ParticleSystem>();
            setup(ps); // as a template sets fields: before Awake
        }
        return ps;
    }

    [Fact]
    public void Burst_EmitsAtOnce_AndTheParticlesDieAfterTheirLifetime()
    {
        var ps = Make(p =>
        {
            p.EmissionRate = 0f;
            p.Looping = false;
            p.Duration = 1f;
            p.StartLifetime = 0.5f;
            p.Bursts.Add(new ParticleBurst { Time = 0f, Count = 30 });
            p.Bursts.Add(new ParticleBurst { Time = 0.2f, Count = 5 });
        });
        Assert.Equal(30, ps.ParticleCount);
        // At 0.25 s the burst of 0.2 s has joined the first: 30 + 5 = 35. At 0.65 s the first 30
        // are past their 0.5 s of life, while the 5 live until 0.7 s. At 1.15 s those are gone too
        // and the 1 s duration is over.
        _host.RunSeconds(0.25f);
        Assert.Equal(35, ps.ParticleCount);
        _host.RunSeconds(0.4f);
        Assert.Equal(5, ps.ParticleCount);
        _host.RunSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive, "a one-cycle system stops after its duration");
    }

    [Fact]
    public void Rate_EmitsPerSecondUpToTheCap_StopLetsThemLive_ClearRemovesThem()
    {
        var ps = Make(p =>
        {
            p.EmissionRate = 100f;
            p.StartLifetime = 10f;
            p.MaxParticles = 150;
        });
        _host.RunSeconds(1f);
        // 100 per second for one second, give or take two for the frame steps. After the next
        // second it would be 200, but the cap holds it at 150, and with a lifetime of 10 s none
        // has died by then.
        Assert.InRange(ps.ParticleCount, 98, 102);
        _host.RunSeconds(1f);
        Assert.Equal(150, ps.ParticleCount);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        // A stopped system neither emits nor removes anything; its particles go on until their
        // lifetime ends or Clear is called.
        _host.RunSeconds(0.5f);
        Assert.Equal(150, ps.ParticleCount);
        ps.Clear();
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Particles_FlyAlongTheForwardAxis_FallWithGravity_AndFadeToTheEndColour()
    {
        var ps = Make(p =>
        {
            p.EmissionRate = 0f;
            // No spread, so the direction is exactly the forward axis, which LookAt turns to +X
            // below. PlayOnAwake is off, so the single particle from Emit is the only one.
            p.ShapeAngle = 0f;
            p.StartSpeed = 10f;
            p.StartLifetime = 2f;
            p.GravityModifier = 1f;
            p.StartColor = Color.White;
            p.EndColor = Color.Red.WithAlpha(0f);
            p.PlayOnAwake = false;
        });
        ps.Transform.LookAt(new Vector3(1f, 0f, 0f));
        ps.Emit(1);
        // Sixty frames make one second, half of the 2 s lifetime: X is about 10 · 1 = 10, and
        // green and alpha are halfway from 1 to 0.
        _host.RunFrames(60);
        var particle = ps.Particles[0];
        var pos = ps.WorldPosition(particle);
        Assert.InRange(pos.X, 9.5f, 10.5f);
        Assert.InRange(pos.Y, -5.5f, -4.4f); // ½·9.81·1²
        var colour = ps.ColorAt(particle.Life);
        Assert.InRange(colour.G, 0.45f, 0.55f);
        Assert.InRange(colour.A, 0.45f, 0.55f);
    }
}

public sealed class ParticleSeedTests
{
    /// <summary>Two unseeded systems made in one world, burst and run a little: every particle's position in order.</summary>
    private static Vector3[][] Run()
    {
        // A new host for each run, so the sequences handed to unseeded systems start over. Both
        // systems get the same settings, which leaves their random sequences as the only reason
        // for different positions.
        using var host = new HeadlessHost();
        var systems = new ParticleSystem[2];
        using (host.World.BeginBuild())
        {
            for (int i = 0; i < systems.Length; i++)
            {
                var p = host.World.CreateObject("Smoke").AddComponent<ParticleSystem>();
                p.EmissionRate = 0f;
                p.Looping = false;
                p.ShapeRadius = 1f;
                p.Variation = 0.5f;
                p.Bursts.Add(new ParticleBurst { Time = 0f, Count = 20 });
                systems[i] = p;
            }
        }
        host.RunSeconds(0.1f);
        // Positions are copied into plain arrays, since the host is disposed on return.
        return systems.Select(s => s.Particles.ToArray().Select(q => q.Position).ToArray()).ToArray();
    }

    [Fact]
    public void UnseededSystems_EachTakeTheirOwnSequence_AndARunReplayedShowsTheSameParticles()
    {
        var first = Run();
        var again = Run();
        Assert.Equal(first[0], again[0]);
        Assert.Equal(first[1], again[1]);
        Assert.NotEqual(first[0], first[1]);
    }
}
