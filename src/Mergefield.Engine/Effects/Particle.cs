using System.Numerics;
using Mergefield.Engine.Rendering;

namespace Mergefield.Engine.Effects;

/// <summary>One particle of a burst, in world space. The renderer draws those that are alive.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public Color color;
    public bool alive;
}
