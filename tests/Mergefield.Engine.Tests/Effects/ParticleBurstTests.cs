/*
 * Checks a particle burst from Play to the death of its last particle, in a headless world with a
 * fixed seed. Play fills the particles at once from the emitter's position, stepping the host ages
 * and moves them, and Clear or hiding the object ends them early. The tests read the particles
 * directly, so they see positions, ages, sizes and colours without any drawing.
 */
using System.Numerics;
using Mergefield.Engine.Effects;
using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Tests.Effects;

public class ParticleBurstTests
{
    /// <summary>
    /// Without gravity the particles fly straight, so their distance from the emitter follows from
    /// speed and time alone. The emitter is moved to X 2 so that particles born at the world's
    /// origin would be noticed.
    /// </summary>
    private static (HeadlessHost Host, ParticleBurst Burst) Make(int seed = 1)
    {
        var host = new HeadlessHost(seed);
        var go = host.World.CreateObject("hit");
        go.Transform.Position = new Vector3(2, 0, 0);
        var burst = go.AddComponent(new ParticleBurst { Count = 12, Lifetime = 0.5f, Speed = 4f, Spread = 30f, Gravity = 0f });
        return (host, burst);
    }

    [Fact]
    public void Burst_plays_for_its_lifetime_then_stops()
    {
        var (host, burst) = Make();
        Assert.False(burst.IsPlaying);
        burst.Play();
        Assert.True(burst.IsPlaying);
        Assert.Equal(12, burst.AliveCount);

        // At speed 4 a particle covers about 0.8 in this time, nearly all of it upwards in so
        // narrow a cone. The limits of 0.2 and 0.4 below leave ample room.
        host.StepSeconds(0.2f);
        Assert.True(burst.IsPlaying);
        foreach (var p in burst.Particles)
        {
            // A 30-degree cone around up: every particle climbs and moves away from the emitter.
            Assert.True(p.Position.Y > 0.2f, $"was {p.Position.Y}");
            Assert.True(Vector3.Distance(p.Position, new Vector3(2, 0, 0)) > 0.4f, $"was {Vector3.Distance(p.Position, new Vector3(2, 0, 0))}");
        }

        // 0.6 s in all, past the lifetime of 0.5 s, so the burst must have stopped by itself.
        host.StepSeconds(0.4f);
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, burst.AliveCount);
    }

    [Fact]
    public void Play_again_restarts_from_the_new_position_and_clear_stops_at_once()
    {
        var (host, burst) = Make();
        burst.Play();
        // Short of the lifetime, so the second Play meets particles that are still in flight and
        // has to replace them.
        host.StepSeconds(0.3f);
        burst.Transform.Position = new Vector3(-5, 0, 0);
        burst.Play();
        // No frame is run after Play: position and age must already be exact, and a particle left
        // from the first burst would show by its old place or age.
        foreach (var p in burst.Particles)
        {
            Assert.True(p.Alive);
            Assert.Equal(new Vector3(-5, 0, 0), p.Position);
            Assert.Equal(0f, p.Age);
        }

        burst.Clear();
        Assert.False(burst.IsPlaying);
        foreach (var p in burst.Particles) Assert.False(p.Alive);
    }

    [Fact]
    public void Same_seed_gives_the_same_burst()
    {
        var (hostA, a) = Make(seed: 7);
        var (hostB, b) = Make(seed: 7);
        // Both bursts start before either world moves on. Each has to draw from its own world's
        // random numbers; a shared source would give the second one other values.
        a.Play();
        b.Play();
        hostA.StepFrames(5);
        hostB.StepFrames(5);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
    }

    [Fact]
    public void Size_and_colour_are_the_lerps_of_each_particle_age_to_the_bit()
    {
        var (host, burst) = Make();
        burst.Size = 0.3f;
        burst.EndSize = 0.05f;
        burst.StartColor = new Rendering.Color(1f, 0.7f, 0.2f, 1f);
        burst.EndColor = new Rendering.Color(0.1f, 0.3f, 0.9f, 0f);
        burst.Play();
        // Twenty frames are a third of a second, within the lifetime of 0.5 s, so ages up to about
        // two thirds of it are compared.
        for (int frame = 0; frame < 20 && burst.IsPlaying; frame++)
        {
            host.Step();
            foreach (var p in burst.Particles)
            {
                // A dead particle is left out, since its size and colour no longer have to match
                // its age.
                if (!p.Alive) continue;
                float u = p.Age / p.Lifetime;
                // Comparing bits allows no rounding difference at all, so the order of operations
                // counts: another form of the same lerp could differ in the last bit.
                Assert.Equal(BitConverter.SingleToInt32Bits(burst.Size + (burst.EndSize - burst.Size) * u), BitConverter.SingleToInt32Bits(p.Size));
                var want = Rendering.Color.Lerp(burst.StartColor, burst.EndColor, u);
                Assert.Equal(
                    new[] { want.R, want.G, want.B, want.A }.Select(BitConverter.SingleToInt32Bits),
                    new[] { p.Color.R, p.Color.G, p.Color.B, p.Color.A }.Select(BitConverter.SingleToInt32Bits));
            }
        }
    }

    [Fact]
    public void Hiding_the_effect_clears_it()
    {
        var (host, burst) = Make();
        burst.Play();
        host.Step();
        burst.GameObject.SetActive(false);
        // Read without another step: hiding the object must clear the burst at once.
        Assert.False(burst.IsPlaying);
    }
}
