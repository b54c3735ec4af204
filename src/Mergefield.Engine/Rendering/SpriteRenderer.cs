using System.Numerics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Rendering;

/// <summary>
/// A flat, unlit quad in the object's local XZ plane (a decal on the ground: cell highlights, rings, glows).
/// The look comes from <see cref="SpriteName"/>, drawn procedurally by the window ("cell", "ring", "glow", "circle", ...).
/// </summary>
public sealed class SpriteRenderer : Component
{
    public string SpriteName = "cell";
    public Vector2 Size = Vector2.One;
    public Color Color = Color.White;
    public bool Enabled = true;

    /// <summary>Higher draws later, over lower ones at the same height.</summary>
    public int SortingOrder;

    internal int RegistrySlot = -1;

    public bool IsVisible => Enabled && IsAlive && GameObject.ActiveInHierarchy;

    protected internal override void OnAttachedToWorld() => World.Rendering.Add(this);
    protected internal override void OnDetachedFromWorld() => World.Rendering.Remove(this);
}
