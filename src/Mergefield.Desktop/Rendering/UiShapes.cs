using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using URect = Mergefield.Engine.UI.Rect;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Interface images drawn as their sprite's <see cref="UiForm"/> says: panels and buttons as vector rounded
/// rectangles so they stay crisp at any size, icons ("coin", "heart", ...) as their painted textures.
/// </summary>
internal sealed class UiShapes
{
    private const int Segments = 10;
    /// <summary>
    /// Borrowed from the caller; this class does not dispose of it.
    /// </summary>
    private readonly SpriteLibrary _sprites;

    public UiShapes(SpriteLibrary sprites) => _sprites = sprites;

    public void Draw(string? sprite, URect r, RlColor tint)
    {
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        // No sprite is a plain rectangle of the image's colour.
        var look = string.IsNullOrEmpty(sprite) ? SpriteSet.Find("square") : SpriteSet.Find(sprite);
        switch (look?.Form)
        {
            case UiForm.Plain:
                Raylib.DrawRectangleRec(rec, tint);
                return;
            case UiForm.Rounded:
                Rounded(rec, tint, 0.22f);
                return;
            case UiForm.Panel:
                Panel(rec, tint);
                return;
            case UiForm.Button:
                Button(rec, Multiply(look.Face, tint));
                return;
            case UiForm.Ellipse:
                var c = new Vector2(rec.X + rec.Width * 0.5f, rec.Y + rec.Height * 0.5f);
                if (MathF.Abs(rec.Width - rec.Height) < 0.5f) Raylib.DrawCircleV(c, rec.Width * 0.5f, tint);
                else Raylib.DrawEllipse((int)c.X, (int)c.Y, rec.Width * 0.5f, rec.Height * 0.5f, tint);
                return;
        }
        // A picture, a fighter's portrait, or the placeholder for a name with no look.
        var tex = _sprites.Get(sprite);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rec, Vector2.Zero, 0f, tint);
    }

    /// <summary>The sprite's texture swept from an edge round the centre, for cooldown and timer rings.</summary>
    public void DrawRadial(string? sprite, URect r, RlColor tint, float amount, int origin, bool clockwise)
    {
        var tex = _sprites.Get(string.IsNullOrEmpty(sprite) ? "rounded" : sprite);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // Screen angles (y down): 0 bottom, 1 right, 2 top, 3 left.
        float start = (origin & 3) switch { 0 => MathF.PI / 2f, 1 => 0f, 2 => -MathF.PI / 2f, _ => MathF.PI };
        // With y down, a growing angle turns clockwise on screen.
        float dir = clockwise ? 1f : -1f;
        float sweep = MathF.Tau * Math.Clamp(amount, 0f, 1f);
        // About 96 steps to a full turn, 3.75 degrees each: a quarter takes 24. The floor of 2
        // keeps a tiny amount such as 0.01 from giving no steps.
        int steps = Math.Max(2, (int)(96 * amount));

        // Quads with a repeated corner: a mode change inside the batch would drop the texture.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = EdgePoint(r, centre, start);
        for (int i = 1; i <= steps; i++)
        {
            // Computed from i and not accumulated, so the last step lands on the end angle without
            // drift.
            float a = start + dir * sweep * i / steps;
            var p = EdgePoint(r, centre, a);
            // Wound to face the viewer whichever way the sweep turns.
            if (dir > 0) { Vertex(r, centre); Vertex(r, p); Vertex(r, prev); Vertex(r, prev); }
            else { Vertex(r, centre); Vertex(r, prev); Vertex(r, p); Vertex(r, p); }
            prev = p;
        }
        Rlgl.End();
        // Resets the batch's texture so that later shapes do not pick this one up.
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Follows a ray from the centre to the rectangle's border by taking the nearer of the two side
    /// hits. For 100 by 50 at 45 degrees, tx is 70.7 and ty 35.4, so the point lies 25 right and 25
    /// down. The 1e-6 tests avoid dividing by zero; a unit vector cannot fail both, so one distance
    /// stays finite.
    /// </summary>
    private static Vector2 EdgePoint(URect r, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    private static void Vertex(URect r, Vector2 p)
    {
        // The texture coordinate must be set before the vertex that takes it. Width and height
        // must not be zero.
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void Rounded(Rectangle rec, RlColor c, float radiusFraction)
    {
        float min = MathF.Min(rec.Width, rec.Height);
        if (min < 2f)
        {
            Raylib.DrawRectangleRec(rec, c);
            return;
        }
        // Raylib's roundness is relative to half the shorter side, hence the doubling: 0.22 on a
        // 100 by 40 box gives a radius of 8.8.
        Raylib.DrawRectangleRounded(rec, radiusFraction * 2f, Segments, c);
    }

    private static void Panel(Rectangle rec, RlColor c)
    {
        float min = MathF.Min(rec.Width, rec.Height);
        // A fraction of the shorter side, capped at 36 pixels: 200 gives 0.12 (24 pixels), 600
        // gives 0.06 (36).
        float radius = MathF.Min(0.12f, 36f / MathF.Max(min, 1f));
        float shadow = MathF.Max(2f, min * 0.02f);
        // Drawn first so the panel covers all but its lower edge; its alpha follows the panel's,
        // so both fade together.
        Raylib.DrawRectangleRounded(new Rectangle(rec.X, rec.Y + shadow, rec.Width, rec.Height), radius * 2f, Segments, new RlColor(0, 0, 0, c.A / 4));
        Raylib.DrawRectangleRounded(rec, radius * 2f, Segments, c);
        var inner = Inset(rec, MathF.Max(2f, min * 0.025f));
        Raylib.DrawRectangleRoundedLinesEx(inner, radius * 2f, Segments, MathF.Max(1.5f, min * 0.008f), new RlColor(255, 255, 255, c.A / 3));
    }

    private static void Button(Rectangle rec, RlColor face)
    {
        // The dark base fills the whole rectangle and the face stops short by this lip, 4.5 pixels
        // on a button 50 high.
        float lip = MathF.Max(2f, rec.Height * 0.09f);
        var dark = new RlColor((byte)(face.R * 0.68f), (byte)(face.G * 0.68f), (byte)(face.B * 0.68f), face.A);
        const float round = 0.5f;
        Raylib.DrawRectangleRounded(rec, round, Segments, dark);
        var top = new Rectangle(rec.X, rec.Y, rec.Width, rec.Height - lip);
        Raylib.DrawRectangleRounded(top, round, Segments, face);
        var shine = new Rectangle(rec.X + rec.Width * 0.06f, rec.Y + top.Height * 0.1f, rec.Width * 0.88f, top.Height * 0.32f);
        Raylib.DrawRectangleRounded(shine, 1f, Segments, new RlColor(255, 255, 255, face.A / 5));
    }

    /// <summary>
    /// Sizes stop at zero, so a rectangle thinner than twice d does not turn negative.
    /// </summary>
    private static Rectangle Inset(Rectangle r, float d) => new(r.X + d, r.Y + d, MathF.Max(0f, r.Width - 2 * d), MathF.Max(0f, r.Height - 2 * d));

    /// <summary>
    /// Bytes widen to int, so the product cannot overflow. Division truncates: 92 by 128 gives 46,
    /// and 255 leaves a channel unchanged.
    /// </summary>
    private static RlColor Multiply(RlColor a, RlColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
