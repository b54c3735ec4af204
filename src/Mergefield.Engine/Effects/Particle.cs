using System.Numerics;
using Mergefield.Engine.Rendering;

namespace Mergefield.Engine.Effects;

/// <summary>One particle of a burst, in world space. The renderer draws those that are alive.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
    public bool Alive;
}
