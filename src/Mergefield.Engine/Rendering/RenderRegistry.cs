using Mergefield.Engine.Effects;

namespace Mergefield.Engine.Rendering;

/// <summary>
/// What the renderer draws, kept in flat lists so a frame walks them without searching the scene tree.
/// Lists are unordered: removal swaps the last entry into the gap.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();
    private readonly List<ShapeRenderer> _shapes = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<ParticleBurst> _bursts = new();

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Every live shape, visible or not; check <see cref="ShapeRenderer.IsVisible"/>.</summary>
    public IReadOnlyList<ShapeRenderer> Shapes => _shapes;

    /// <summary>Every live sprite, visible or not; check <see cref="SpriteRenderer.IsVisible"/>.</summary>
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>Every live particle burst; draw the alive particles of those on active objects.</summary>
    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    /// <summary>The first live camera on an object tagged "MainCamera", else the first live camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.IsAlive || !c.IsActiveAndEnabled) continue;
                if (c.GameObject.CompareTag("MainCamera")) return c;
                any ??= c;
            }
            return any;
        }
    }

    /// <summary>The first enabled light on an active object; null leaves the renderer's default sun.</summary>
    public DirectionalLight? MainLight
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
            {
                var l = _lights[i];
                if (l.Enabled && l.IsAlive && l.GameObject.ActiveInHierarchy) return l;
            }
            return null;
        }
    }

    internal void Register(Camera c) => _cameras.Add(c);
    internal void Unregister(Camera c) => _cameras.Remove(c);

    internal void Add(ShapeRenderer r)
    {
        if (r.RegistrySlot >= 0) return;
        r.RegistrySlot = _shapes.Count;
        _shapes.Add(r);
    }

    internal void Remove(ShapeRenderer r)
    {
        int i = r.RegistrySlot;
        if (i < 0 || i >= _shapes.Count || _shapes[i] != r) return;
        var last = _shapes[^1];
        _shapes[i] = last;
        last.RegistrySlot = i;
        _shapes.RemoveAt(_shapes.Count - 1);
        r.RegistrySlot = -1;
    }

    internal void Add(SpriteRenderer r)
    {
        if (r.RegistrySlot >= 0) return;
        r.RegistrySlot = _sprites.Count;
        _sprites.Add(r);
    }

    internal void Remove(SpriteRenderer r)
    {
        int i = r.RegistrySlot;
        if (i < 0 || i >= _sprites.Count || _sprites[i] != r) return;
        var last = _sprites[^1];
        _sprites[i] = last;
        last.RegistrySlot = i;
        _sprites.RemoveAt(_sprites.Count - 1);
        r.RegistrySlot = -1;
    }

    internal void Add(DirectionalLight l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void Remove(DirectionalLight l) => _lights.Remove(l);

    internal void Add(ParticleBurst b)
    {
        if (!_bursts.Contains(b)) _bursts.Add(b);
    }

    internal void Remove(ParticleBurst b) => _bursts.Remove(b);
}
