using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Rendering;

/// <summary>The unit shapes a <see cref="ShapeRenderer"/> can draw.</summary>
public enum ShapeKind
{
    /// <summary>1 x 1 x 1, centred.</summary>
    Cube,
    /// <summary>Diameter 1, centred.</summary>
    Sphere,
    /// <summary>Height 1 along local Y, diameter 1, centred.</summary>
    Cylinder,
    /// <summary>Height 1 along local Y including the round ends, diameter 1, centred.</summary>
    Capsule,
    /// <summary>1 x 1 in the local XZ plane, facing +Y.</summary>
    Plane,
    /// <summary>Base diameter 1 at y = -0.5, tip at y = +0.5.</summary>
    Cone,
}

/// <summary>Draws a lit unit shape with the object's world matrix. Data only: the window's renderer does the drawing.</summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind Shape = ShapeKind.Cube;
    public Color Color = Color.White;

    /// <summary>0 is fully lit by the scene lights, 1 glows in its own colour.</summary>
    public float Emissive;

    public bool CastShadow = true;
    public bool Enabled = true;

    internal int RegistrySlot = -1;

    /// <summary>Drawn this frame: enabled, alive and on an active object.</summary>
    public bool IsVisible => Enabled && IsAlive && GameObject.ActiveInHierarchy;

    protected internal override void OnAttachedToWorld() => World.Rendering.Add(this);
    protected internal override void OnDetachedFromWorld() => World.Rendering.Remove(this);

    /// <summary>Makes an object with a shape on it: the usual way templates build their parts.</summary>
    public static ShapeRenderer Create(World world, string name, ShapeKind shape, Color color, Vector3 localPosition, Vector3 localScale, Transform? parent = null)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        var r = go.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Color = color;
        return r;
    }
}
