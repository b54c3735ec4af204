using System.Numerics;
using System.Runtime.InteropServices;

namespace Mergefield.Engine.Physics;

/// <summary>A collider's own shape values (the ones a kind does not use stay zero).</summary>
internal readonly record struct ShapeSettings(Vector3 Center, Vector3 Size, float Radius, float Height, int Direction)
{
    // Bits, not ==, so -0 over +0 or a NaN still counts as a change.
    public bool SameBits(in ShapeSettings other) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<ShapeSettings>(in this)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<ShapeSettings>(in other)));
}
