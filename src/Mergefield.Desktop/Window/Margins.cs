using Raylib_cs;

namespace Mergefield.Desktop.Window;

/// <summary>
/// The window outside the play area: the world goes on there, under a soft veil so the eye stays on the game and
/// nothing there looks like something to press.
/// </summary>
internal static class Margins
{
    /// <summary>The veil's colour, laid over the margins with its alpha.</summary>
    public static readonly Color Veil = new(16, 22, 34, 110);
    private static readonly Color Edge = new(0, 0, 0, 60);

    /// <param name="veiled">True when the margins already have their veil (the world's picture laid it on its way in).</param>
    public static void Draw(PlayArea a, bool veiled = false)
    {
        if (a.X > 0)
        {
            if (!veiled)
            {
                Raylib.DrawRectangle(0, 0, a.X, a.WindowHeight, Veil);
                Raylib.DrawRectangle(a.X + a.Width, 0, a.WindowWidth - a.X - a.Width, a.WindowHeight, Veil);
            }
            int shade = Math.Max(2, a.Width / 90);
            Raylib.DrawRectangleGradientH(a.X - shade, 0, shade, a.WindowHeight, new Color(0, 0, 0, 0), Edge);
            Raylib.DrawRectangleGradientH(a.X + a.Width, 0, shade, a.WindowHeight, Edge, new Color(0, 0, 0, 0));
        }
        if (a.Y > 0 && !veiled)
        {
            Raylib.DrawRectangle(0, 0, a.WindowWidth, a.Y, Veil);
            Raylib.DrawRectangle(0, a.Y + a.Height, a.WindowWidth, a.WindowHeight - a.Y - a.Height, Veil);
        }
    }
}
