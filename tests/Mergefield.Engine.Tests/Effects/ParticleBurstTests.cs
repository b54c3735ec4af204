using System.Numerics;
using Mergefield.Engine.Effects;
using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Tests.Effects;

public class ParticleBurstTests
{
    private static (HeadlessHost Host, ParticleBurst Burst) Make(int seed = 1)
    {
        var host = new HeadlessHost(seed);
        var go = host.World.CreateObject("hit");
        go.transform.position = new Vector3(2, 0, 0);
        var burst = go.AddComponent(new ParticleBurst { count = 12, lifetime = 0.5f, speed = 4f, spread = 30f, gravity = 0f });
        return (host, burst);
    }

    [Fact]
    public void Burst_plays_for_its_lifetime_then_stops()
    {
        var (host, burst) = Make();
        Assert.False(burst.isPlaying);
        burst.Play();
        Assert.True(burst.isPlaying);
        Assert.Equal(12, burst.aliveCount);

        host.StepSeconds(0.2f);
        Assert.True(burst.isPlaying);
        foreach (var p in burst.particles)
        {
            // A 30-degree cone around up: every particle climbs and moves away from the emitter.
            Assert.True(p.position.Y > 0.2f, $"was {p.position.Y}");
            Assert.True(Vector3.Distance(p.position, new Vector3(2, 0, 0)) > 0.4f, $"was {Vector3.Distance(p.position, new Vector3(2, 0, 0))}");
        }

        host.StepSeconds(0.4f);
        Assert.False(burst.isPlaying);
        Assert.Equal(0, burst.aliveCount);
    }

    [Fact]
    public void Play_again_restarts_from_the_new_position_and_clear_stops_at_once()
    {
        var (host, burst) = Make();
        burst.Play();
        host.StepSeconds(0.3f);
        burst.transform.position = new Vector3(-5, 0, 0);
        burst.Play();
        foreach (var p in burst.particles)
        {
            Assert.True(p.alive);
            Assert.Equal(new Vector3(-5, 0, 0), p.position);
            Assert.Equal(0f, p.age);
        }

        burst.Clear();
        Assert.False(burst.isPlaying);
        foreach (var p in burst.particles) Assert.False(p.alive);
    }

    [Fact]
    public void Same_seed_gives_the_same_burst()
    {
        var (hostA, a) = Make(seed: 7);
        var (hostB, b) = Make(seed: 7);
        a.Play();
        b.Play();
        hostA.StepFrames(5);
        hostB.StepFrames(5);
        Assert.Equal(a.particles.ToArray(), b.particles.ToArray());
    }

    [Fact]
    public void Hiding_the_effect_clears_it()
    {
        var (host, burst) = Make();
        burst.Play();
        host.Step();
        burst.gameObject.SetActive(false);
        Assert.False(burst.isPlaying);
    }
}
