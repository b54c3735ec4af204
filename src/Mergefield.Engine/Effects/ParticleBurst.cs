using System.Numerics;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Effects;

/// <summary>
/// A one-shot burst of particles from the object's position, thrown out in a cone around its up direction
/// (a spread of 180 degrees throws in every direction). Particles live in world space, so moving the emitter
/// does not drag them along; playing again restarts the burst where the emitter now stands.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;

    public int count = 16;
    public float lifetime = 0.6f;
    public float speed = 3f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float spread = 60f;
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float gravity = 6f;
    public float size = 0.15f;
    public float endSize;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    public bool playOnEnable;

    /// <summary>The particle slots; only entries whose <c>alive</c> is set are drawn.</summary>
    public ReadOnlySpan<Particle> particles => _particles;

    public int aliveCount => _alive;

    public bool isPlaying => _alive > 0;

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    /// <summary>Throws a fresh burst; a burst still running is dropped first.</summary>
    public void Play()
    {
        int n = Math.Max(0, count);
        if (_particles.Length < n) _particles = new Particle[n];
        Clear();
        var rnd = World.Random;
        var origin = transform.position;
        var rotation = transform.rotation;
        float cosMax = MathF.Cos(Math.Clamp(spread, 0f, 180f) * Mathx.Deg2Rad);
        for (int i = 0; i < n; i++)
        {
            // Uniform over the spherical cap around +y, then turned with the emitter.
            float cos = rnd.Range(cosMax, 1f);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float a = rnd.Range(0f, MathF.PI * 2f);
            var dir = Vector3.Transform(new Vector3(sin * MathF.Cos(a), cos, sin * MathF.Sin(a)), rotation);
            ref var p = ref _particles[i];
            p.position = origin;
            p.velocity = dir * (speed * rnd.Range(0.6f, 1f));
            p.age = 0f;
            p.lifetime = MathF.Max(1e-3f, lifetime * rnd.Range(0.75f, 1f));
            p.size = size;
            p.color = startColor;
            p.alive = true;
        }
        _alive = n;
    }

    public void Clear()
    {
        for (int i = 0; i < _particles.Length; i++) _particles[i].alive = false;
        _alive = 0;
    }

    protected internal override void Update()
    {
        if (_alive == 0) return;
        float dt = World.Time.deltaTime;
        var fall = new Vector3(0f, -gravity * dt, 0f);
        int alive = 0;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (!p.alive) continue;
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                p.alive = false;
                continue;
            }
            p.velocity += fall;
            p.position += p.velocity * dt;
            float u = p.age / p.lifetime;
            p.size = size + (endSize - size) * u;
            p.color = Color.Lerp(startColor, endColor, u);
            alive++;
        }
        _alive = alive;
    }

    /// <summary>A hidden effect leaves nothing behind to reappear when shown again.</summary>
    protected internal override void OnDisable() => Clear();

    // Listed for the renderer, so drawing does not search the scene for effects.
    // The slots are made with the object (a copy gets its own), so the first burst of a fight allocates nothing.
    protected internal override void OnAttachedToWorld()
    {
        _particles = new Particle[Math.Max(0, count)];
        World.Rendering.Add(this);
    }
    protected internal override void OnDetachedFromWorld() => World.Rendering.Remove(this);
}
