using System.Numerics;
using Mergefield.Desktop.Rendering;
using Raylib_cs;

namespace Mergefield.Desktop.Window;

/// <summary>
/// The game's icon, painted by the same code as the game's sprites: a sword on a green button. The window's is painted
/// at start-up; the desktop entry's and the Windows program's (Mergefield.ico) are the same picture at larger sizes.
/// </summary>
internal static unsafe class WindowIcon
{
    public const int Size = 64;

    private static readonly EarlyWork<byte[]> Early = new(() => Paint());

    /// <summary>The icon as RGBA bytes, <paramref name="size"/> pixels square (the window's size unless asked).</summary>
    public static byte[] Paint(int size = Size) => SpriteLibrary.Paint(Icon, size);

    /// <summary>Starts painting the icon on a worker (a few ms of C#), so the opened window does not wait for it.</summary>
    public static void StartEarly() => Early.Start();

    public static void Apply()
    {
        var pixels = Early.Take();
        fixed (byte* data = pixels)
        {
            // GLFW copies the pixels, so they need to live only for the call.
            var img = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }

    private static Vector4 Icon(Vector2 p, float px)
    {
        var back = SpriteSet.PainterOf("button_green")(p, px);
        const float k = 0.72f;
        var sword = SpriteSet.PainterOf("sword")(p / k, px / k);
        return Over(sword, back);
    }

    /// <summary>Straight-alpha "top over bottom".</summary>
    private static Vector4 Over(Vector4 top, Vector4 bottom)
    {
        float a = top.W + bottom.W * (1f - top.W);
        if (a <= 0f) return Vector4.Zero;
        var rgb = (new Vector3(top.X, top.Y, top.Z) * top.W + new Vector3(bottom.X, bottom.Y, bottom.Z) * bottom.W * (1f - top.W)) / a;
        return new Vector4(rgb, a);
    }
}
