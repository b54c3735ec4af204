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

    public int Count = 16;
    public float Lifetime = 0.6f;
    public float Speed = 3f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Spread = 60f;
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity = 6f;
    public float Size = 0.15f;
    public float EndSize;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);
    public bool PlayOnEnable;

    /// <summary>The particle slots; only entries whose <c>alive</c> is set are drawn.</summary>
    public ReadOnlySpan<Particle> Particles => _particles;

    public int AliveCount => _alive;

    public bool IsPlaying => _alive > 0;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    /// <summary>Throws a fresh burst; a burst still running is dropped first.</summary>
    public void Play()
    {
        int n = Math.Max(0, Count);
        if (_particles.Length < n) _particles = new Particle[n];
        ClearSlots();
        var rnd = World.Random;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float cosMax = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * Mathx.Deg2Rad);
        for (int i = 0; i < n; i++)
        {
            // Uniform over the spherical cap around +y, then turned with the emitter.
            float cos = rnd.Range(cosMax, 1f);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float a = rnd.Range(0f, MathF.PI * 2f);
            var dir = Vector3.Transform(new Vector3(sin * MathF.Cos(a), cos, sin * MathF.Sin(a)), rotation);
            ref var p = ref _particles[i];
            p.Position = origin;
            p.Velocity = dir * (Speed * rnd.Range(0.6f, 1f));
            p.Age = 0f;
            p.Lifetime = MathF.Max(1e-3f, Lifetime * rnd.Range(0.75f, 1f));
            p.Size = Size;
            p.Color = StartColor;
            p.Alive = true;
        }
        _alive = n;
        RestWhenIdle();
    }

    public void Clear()
    {
        ClearSlots();
        RestWhenIdle();
    }

    private void ClearSlots()
    {
        for (int i = 0; i < _particles.Length; i++) _particles[i].Alive = false;
        _alive = 0;
    }

    // Most bursts of a fight sit idle; the Update loop passes an idle one by without reading it.
    private void RestWhenIdle()
    {
        if (IsAlive) World.Lifecycle.SetUpdateResting(this, _alive == 0);
    }

    protected internal override void Update()
    {
        if (_alive == 0) return;
        float dt = World.Time.DeltaTime;
        var fall = new Vector3(0f, -Gravity * dt, 0f);
        int alive = 0;
        // Read once: a write through a slot could be a write to these for all the compiler knows. The differences are
        // the very ones the lerps take, so every particle gets the same values as before; the four colour lanes go at once.
        float size = Size, sizeChange = EndSize - size;
        var start = AsVector(StartColor);
        var colorChange = AsVector(EndColor) - start;
        var particles = _particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p.Alive = false;
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            float u = p.Age / p.Lifetime;
            p.Size = size + sizeChange * u;
            var c = start + colorChange * u;
            p.Color = new Color(c.X, c.Y, c.Z, c.W);
            alive++;
        }
        _alive = alive;
        if (alive == 0) RestWhenIdle(); // still playing: it was woken when it began
    }

    private static Vector4 AsVector(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A hidden effect leaves nothing behind to reappear when shown again.</summary>
    protected internal override void OnDisable() => Clear();

    // Listed for the renderer, so drawing does not search the scene for effects.
    // The slots are made with the object (a copy gets its own), so the first burst of a fight allocates nothing.
    protected internal override void OnAttachedToWorld()
    {
        _particles = new Particle[Math.Max(0, Count)];
        World.Rendering.Add(this);
        RestWhenIdle();
    }
    protected internal override void OnDetachedFromWorld() => World.Rendering.Remove(this);
}
