using System.Numerics;

namespace Mergefield.Desktop.Window;

/// <summary>
/// The portrait rectangle the game is played in, inside a window of any shape: as large as fits, centred, with the
/// reference's 9:16 shape. A wider window gets side margins, a taller one margins above and below. The game sees
/// only this rectangle as its screen; the window's pixels are mapped into it for the pointer and out of it for drawing.
/// </summary>
public readonly record struct PlayArea(int X, int Y, int Width, int Height, int WindowWidth, int WindowHeight)
{
    /// <summary>Width over height of the interface's 1080 x 1920 reference.</summary>
    public const float Aspect = 1080f / 1920f;

    public static PlayArea Fit(int windowWidth, int windowHeight)
    {
        int ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        int w = ww, h = wh;
        if (ww > wh * Aspect) w = Math.Max(1, (int)MathF.Round(wh * Aspect));
        else h = Math.Max(1, (int)MathF.Round(ww / Aspect));
        return new PlayArea((ww - w) / 2, (wh - h) / 2, w, h, ww, wh);
    }

    /// <summary>The whole window as the game's screen, whatever its shape (tests that render a world of their own size).</summary>
    public static PlayArea Whole(int width, int height) => new(0, 0, Math.Max(1, width), Math.Max(1, height), Math.Max(1, width), Math.Max(1, height));

    /// <summary>A window point in the area's pixels (may lie outside the area).</summary>
    public Vector2 ToArea(Vector2 window) => new(window.X - X, window.Y - Y);

    public bool Contains(Vector2 window) => window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;

    /// <summary>
    /// Widens a projection made for the area to the whole window: the area keeps exactly its picture and the margins
    /// show more of the same world. Multiply after the projection (row vectors), in clip space.
    /// </summary>
    public Matrix4x4 ClipToWindow()
    {
        float sx = (float)Width / WindowWidth, sy = (float)Height / WindowHeight;
        // The area's centre in window NDC (y up).
        float cx = (X + Width / 2f) / WindowWidth * 2f - 1f;
        float cy = 1f - (Y + Height / 2f) / WindowHeight * 2f;
        var m = Matrix4x4.CreateScale(sx, sy, 1f);
        m.M41 = cx;
        m.M42 = cy;
        return m;
    }
}
