using System.Numerics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Rendering;

/// <summary>Sunlight along its transform's forward, plus the ambient light of the whole scene.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color = new(1f, 0.97f, 0.9f);
    public float Intensity = 0.8f;

    /// <summary>Light from above for surfaces facing up; <see cref="GroundColor"/> for those facing down.</summary>
    public Color AmbientColor = new(0.42f, 0.46f, 0.55f);
    public Color GroundColor = new(0.25f, 0.23f, 0.22f);
    public bool Enabled = true;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnAttachedToWorld() => World.Rendering.Add(this);
    protected internal override void OnDetachedFromWorld() => World.Rendering.Remove(this);
}
