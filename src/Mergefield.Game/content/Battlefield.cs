using System.Numerics;

namespace Mergefield.Game.Content;

/// <summary>
/// The ground fighters may stand on: from behind the board's last row to behind the enemy lines, between the
/// border stones. Pushes in a crowd must not carry anyone off it.
/// </summary>
public static class Battlefield
{
    public const float HalfWidth = 6.2f;
    public const float NearZ = -10f;
    public const float FarZ = 12.5f;

    /// <summary>The nearest point on the field, at the same height.</summary>
    public static Vector3 Clamp(Vector3 p) =>
        new(Math.Clamp(p.X, -HalfWidth, HalfWidth), p.Y, Math.Clamp(p.Z, NearZ, FarZ));

    /// <summary>How far a point lies beyond the field's edge, measured on the ground; 0 on the field.</summary>
    public static float Outside(Vector3 p)
    {
        var q = Clamp(p);
        float dx = p.X - q.X, dz = p.Z - q.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
