/*
 * Converts engine colours and matrices to the forms Raylib and the shaders take, with float
 * channels going through ToByte.
 */
using System.Numerics;
using RlColor = Raylib_cs.Color;
using EColor = Mergefield.Engine.Rendering.Color;

namespace Mergefield.Desktop.Rendering;

/// <summary>Conversions between engine values and Raylib's.</summary>
internal static class RlConvert
{
    public static RlColor ToRl(this EColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor ToRl(this EColor c, float alphaScale) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaScale));

    public static Vector4 ToVector4(this EColor c) => new(c.R, c.G, c.B, c.A);

    public static Vector3 ToVector3(this EColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Scales the existing alpha instead of replacing it: 128 with alpha 0.5 gives 64.
    /// </summary>
    public static RlColor WithAlpha(this RlColor c, float alpha) => new(c.R, c.G, c.B, ToByte(c.A / 255f * alpha));

    /// <summary>
    /// Rounds before clamping, so out-of-range input saturates: 1.2 becomes 306, then 255, and
    /// negatives become 0.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>System.Numerics matrices are row-vector; Raylib's are column-vector: the same transform is the transpose.</summary>
    public static Matrix4x4 ToRl(this Matrix4x4 m) => Matrix4x4.Transpose(m);
}
