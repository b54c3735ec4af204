/*
 * Works out pictures by arithmetic instead of loading them: for one point, a painter measures
 * signed distances to simple shapes through Sdf, negative inside and positive outside. Distances
 * are combined before any colour is laid: MathF.Min joins shapes, MathF.Max keeps their overlap,
 * and subtracting a number grows them. Sdf.Cover turns the result into coverage for the pixel
 * size, and Sdf.Over lays a colour on what is there, so layers must be painted from back to front.
 * Painters keep no state between points, and SpriteSet binds them to sprite names.
 */
using System.Numerics;

namespace Mergefield.Desktop.Rendering;

/// <summary>The sprites' pictures, each a colour at a point (-1..1, y down) given the pixel size; <see cref="SpriteSet"/> names them.</summary>
internal static class SpritePainters
{
    public delegate Vector4 Painter(Vector2 p, float px);

    /// <summary>
    /// Shapes painted in this colour take on whatever tint UiShapes multiplies the texture by.
    /// </summary>
    private static readonly Vector4 White = new(1, 1, 1, 1);
    private static readonly Vector4 Outline = new(0.16f, 0.12f, 0.2f, 1f);

    /// <summary>
    /// Ignores the point and the pixel size: the whole picture is filled, so there is no edge to
    /// soften.
    /// </summary>
    public static Vector4 Square(Vector2 p, float px) => White;

    public static Vector4 Rounded(Vector2 p, float px) => Solid(Sdf.RoundBox(p, Vector2.Zero, new Vector2(0.96f), 0.3f), px, White);

    public static Vector4 Circle(Vector2 p, float px) => Solid(Sdf.Circle(p, Vector2.Zero, 0.96f), px, White);

    public static Vector4 Ring(Vector2 p, float px) => Solid(Sdf.Ring(p, Vector2.Zero, 0.8f, 0.12f), px, White);

    /// <summary>What a sprite with no look of its own shows: a magenta and black checker no one can take for art.</summary>
    public static Vector4 Missing(Vector2 p, float px)
    {
        // Multiplying 0..2 by 4 gives eight squares a side. At (-0.7, -0.9) the floors are 1 and
        // 0, an odd sum, so magenta; at (-0.9, -0.9) both are 0, so black. Testing against 0
        // rather than 1 also holds for a negative sum, whose odd remainder is -1.
        bool odd = ((int)MathF.Floor((p.X + 1f) * 4f) + (int)MathF.Floor((p.Y + 1f) * 4f)) % 2 != 0;
        return odd ? new Vector4(1f, 0f, 1f, 1f) : new Vector4(0f, 0f, 0f, 1f);
    }

    /// <summary>
    /// One colour over a clear background, for shapes with no outline or second layer.
    /// </summary>
    private static Vector4 Solid(float d, float px, Vector4 color)
    {
        var c = Vector4.Zero;
        Sdf.Over(ref c, color, Sdf.Cover(d, px));
        return c;
    }

    /// <summary>Fill, then a dark outline band around it: the cartoon look the icons share.</summary>
    private static void Outlined(ref Vector4 c, float d, float px, Vector4 fill, float outline = 0.07f)
    {
        // The band is the whole shape grown by the outline width, and the fill then hides its
        // middle; in the other order the fill would vanish. The band lies outside the shape, so a
        // shape must leave that much room at the picture's border: the coin's 0.88 radius becomes
        // 0.95.
        Sdf.Over(ref c, Outline, Sdf.Cover(d - outline, px));
        Sdf.Over(ref c, fill, Sdf.Cover(d, px));
    }

    public static Vector4 Cell(Vector2 p, float px)
    {
        float d = Sdf.RoundBox(p, Vector2.Zero, new Vector2(0.92f), 0.22f);
        var c = Vector4.Zero;
        Sdf.Over(ref c, new Vector4(1, 1, 1, 0.55f), Sdf.Cover(d, px));
        // Folding the distance about -0.06 leaves a band from the edge to 0.12 inside it. A point
        // at d = -0.03 gives -0.03 and is painted; one at -0.2 gives 0.08 and keeps only the faint
        // fill.
        Sdf.Over(ref c, White, Sdf.Cover(MathF.Abs(d + 0.06f) - 0.06f, px));
        return c;
    }

    /// <summary>A cell that would send the held fighter back: the cell's look with a bold cross through it.</summary>
    public static Vector4 CellRefused(Vector2 p, float px)
    {
        var c = Cell(p, px);
        float arm = 0.42f;
        float d = MathF.Min(Sdf.Segment(p, new Vector2(-arm, -arm), new Vector2(arm, arm), 0.11f),
                            Sdf.Segment(p, new Vector2(-arm, arm), new Vector2(arm, -arm), 0.11f));
        // Solid white shows against the cell because the cell's middle is only 0.55 opaque.
        Sdf.Over(ref c, White, Sdf.Cover(d, px));
        return c;
    }

    /// <summary>Settings: a cog of eight teeth round a hole.</summary>
    public static Vector4 Gear(Vector2 p, float px)
    {
        var c = Vector4.Zero;
        float r = p.Length();
        // The eight must stay a whole number, or the teeth would not meet where the angle jumps
        // from pi to -pi.
        float a = MathF.Atan2(p.Y, p.X);
        // Teeth: the rim pushed out where the cosine of eight times the angle is high, squared off.
        float tooth = Math.Clamp(MathF.Cos(a * 8f) * 3f, -1f, 1f) * 0.5f + 0.5f;
        // The rim runs between 0.6 and 0.8: at angle 0 the cosine is 1 and the radius 0.8, at 22.5
        // degrees it is -1 and the radius 0.6.
        float body = r - (0.6f + 0.2f * tooth);
        // Cuts the hole by keeping only what lies beyond 0.24. The outline also grows inwards, so
        // the clear part of the hole is about 0.17 in radius.
        float d = MathF.Max(body, -(r - 0.24f));
        Outlined(ref c, d, px, new Vector4(0.92f, 0.94f, 0.98f, 1f));
        return c;
    }

    /// <summary>Sound: a loudspeaker with two waves.</summary>
    public static Vector4 Speaker(Vector2 p, float px)
    {
        var c = Vector4.Zero;
        // The corners sit on the stack because this runs anew for each point painted.
        Span<Vector2> cone = stackalloc Vector2[] { new(-0.7f, -0.22f), new(-0.38f, -0.22f), new(0.05f, -0.62f), new(0.05f, 0.62f), new(-0.38f, 0.22f), new(-0.7f, 0.22f) };
        float body = Sdf.Polygon(p, cone) - 0.04f;
        var wave = new Vector2(0.05f, 0f);
        float arcs = MathF.Min(Sdf.Ring(p, wave, 0.32f, 0.06f), Sdf.Ring(p, wave, 0.58f, 0.06f));
        // The rings are full circles, so this cut and the next trim them to arcs right of the
        // cone. The next one keeps a wedge opening from the waves' centre: (0.3, 0.2) gives -0.075
        // and stays, (0.2, 0.3) gives 0.135 and goes.
        arcs = MathF.Max(arcs, -(p.X - 0.12f) + MathF.Abs(p.Y) * 0.2f);
        arcs = MathF.Max(arcs, MathF.Abs(p.Y) - (p.X - 0.05f) * 1.1f);
        Outlined(ref c, MathF.Min(body, arcs), px, new Vector4(0.92f, 0.94f, 0.98f, 1f));
        return c;
    }

    /// <summary>Music: a quaver, its head, stem and flag.</summary>
    public static Vector4 Note(Vector2 p, float px)
    {
        var c = Vector4.Zero;
        // Stretching y before measuring flattens the circle into an oval 0.26 wide and about 0.19
        // high from its centre. Distances are stretched too, so the outline comes out thinner
        // above and below the head.
        var q = new Vector2(p.X + 0.22f, (p.Y - 0.5f) * 1.35f);
        float head = q.Length() - 0.26f;
        float stem = Sdf.Segment(p, new Vector2(0.0f, 0.45f), new Vector2(0.0f, -0.72f), 0.075f);
        float flag = Sdf.Segment(p, new Vector2(0.0f, -0.72f), new Vector2(0.45f, -0.3f), 0.09f);
        Outlined(ref c, MathF.Min(head, MathF.Min(stem, flag)), px, new Vector4(0.92f, 0.94f, 0.98f, 1f));
        return c;
    }

    /// <summary>Vibration: a phone with buzz lines on both sides.</summary>
    public static Vector4 PhoneBuzz(Vector2 p, float px)
    {
        var c = Vector4.Zero;
        float phone = Sdf.RoundBox(p, Vector2.Zero, new Vector2(0.3f, 0.6f), 0.1f);
        // Starts at the largest value so that the first line measured replaces it.
        float buzz = float.MaxValue;
        foreach (int side in new[] { -1, 1 })
        {
            buzz = MathF.Min(buzz, Sdf.Segment(p, new Vector2(side * 0.48f, -0.35f), new Vector2(side * 0.48f, 0.35f), 0.05f));
            buzz = MathF.Min(buzz, Sdf.Segment(p, new Vector2(side * 0.68f, -0.22f), new Vector2(side * 0.68f, 0.22f), 0.05f));
        }
        Outlined(ref c, MathF.Min(phone, buzz), px, new Vector4(0.92f, 0.94f, 0.98f, 1f));
        // Set 0.05 above the phone's centre, which leaves a deeper border below the screen than
        // above it.
        Sdf.Over(ref c, new Vector4(0.3f, 0.45f, 0.75f, 1f), Sdf.Cover(Sdf.RoundBox(p, new Vector2(0, -0.05f), new Vector2(0.2f, 0.42f), 0.04f), px));
        return c;
    }

    /// <summary>The fighters book: an open book, two pages and a spine.</summary>
    public static Vector4 Book(Vector2 p, float px)
    {
        var c = Vector4.Zero;
        Span<Vector2> left = stackalloc Vector2[] { new(-0.8f, -0.5f), new(-0.04f, -0.38f), new(-0.04f, 0.66f), new(-0.8f, 0.54f) };
        Span<Vector2> right = stackalloc Vector2[] { new(0.04f, -0.38f), new(0.8f, -0.5f), new(0.8f, 0.54f), new(0.04f, 0.66f) };
        // No spine is drawn: the pages stand 0.08 apart, growing them by 0.03 leaves a gap of
        // 0.02, and the outlines from both sides fill it with the dark colour.
        float pages = MathF.Min(Sdf.Polygon(p, left), Sdf.Polygon(p, right)) - 0.03f;
        Outlined(ref c, pages, px, new Vector4(0.97f, 0.95f, 0.88f, 1f));
        var ink = new Vector4(0.45f, 0.5f, 0.62f, 1f);
        for (int i = 0; i < 3; i++)
        {
            // Lines at -0.2, 0.05 and 0.3, each dropping 0.06 towards the spine to follow the
            // slope of the pages.
            float y = -0.2f + i * 0.25f;
            Sdf.Over(ref c, ink, Sdf.Cover(MathF.Min(Sdf.Segment(p, new Vector2(-0.62f, y), new Vector2(-0.2f, y + 0.06f), 0.035f),
                Sdf.Segment(p, new Vector2(0.2f, y + 0.06f), new Vector2(0.62f, y), 0.035f)), px));
        }
        return c;
    }

    public static Vector4 Glow(Vector2 p, float px)
    {
        float r = p.Length();
        float a = MathF.Max(0f, 1f - r);
        // Squaring makes the fade steep near the centre and gentle at the rim: halfway out the
        // alpha is 0.25. It reaches zero at radius 1, so the corners stay clear and no edge needs
        // softening.
        return new Vector4(1, 1, 1, a * a);
    }

    /// <summary>
    /// The extra colour keeps this from being a Painter itself; SpriteSet wraps it in a lambda that
    /// supplies the tone. UiShapes.Draw builds its buttons separately from the sprite's face
    /// colour, so a change here does not alter those.
    /// </summary>
    public static Vector4 Button(Vector2 p, float px, Vector4 color)
    {
        var c = Vector4.Zero;
        float body = Sdf.RoundBox(p, new Vector2(0, 0.04f), new Vector2(0.96f, 0.9f), 0.32f);
        Sdf.Over(ref c, Shade(color, 0.65f), Sdf.Cover(body, px));
        // The face ends at 0.84 and the darker body at 0.94, so a lip 0.1 deep shows along the
        // bottom.
        float face = Sdf.RoundBox(p, new Vector2(0, -0.04f), new Vector2(0.96f, 0.88f), 0.32f);
        Sdf.Over(ref c, color, Sdf.Cover(face, px));
        float shine = Sdf.RoundBox(p, new Vector2(0, -0.5f), new Vector2(0.8f, 0.22f), 0.2f);
        Sdf.Over(ref c, new Vector4(1, 1, 1, 0.22f), Sdf.Cover(shine, px));
        return c;
    }

    public static Vector4 Coin(Vector2 p, float px)
    {
        var c = Vector4.Zero;
        Outlined(ref c, Sdf.Circle(p, Vector2.Zero, 0.88f), px, new Vector4(0.88f, 0.55f, 0.08f, 1f));
        // Raised by 0.04, so the darker rim shows 0.1 deep at the top and 0.18 at the bottom.
        Sdf.Over(ref c, new Vector4(1f, 0.8f, 0.2f, 1f), Sdf.Cover(Sdf.Circle(p, new Vector2(0, -0.04f), 0.74f), px));
        Sdf.Over(ref c, new Vector4(0.93f, 0.62f, 0.1f, 1f), Sdf.Cover(Sdf.Ring(p, new Vector2(0, -0.04f), 0.5f, 0.07f), px));
        Sdf.Over(ref c, new Vector4(1f, 0.95f, 0.7f, 0.8f), Sdf.Cover(Sdf.Segment(p, new Vector2(-0.42f, -0.3f), new Vector2(-0.22f, -0.52f), 0.06f), px));
        return c;
    }

    public static Vector4 Heart(Vector2 p, float px)
    {
        var c = Vector4.Zero;
        Outlined(ref c, Sdf.Heart(p, new Vector2(0, 0.02f), 0.8f), px, new Vector4(0.95f, 0.25f, 0.32f, 1f));
        Sdf.Over(ref c, new Vector4(1, 1, 1, 0.55f), Sdf.Cover(Sdf.Circle(p, new Vector2(-0.42f, -0.32f), 0.13f), px));
        return c;
    }

    public static Vector4 Sword(Vector2 p, float px)
    {
        var c = Vector4.Zero;
        var tip = new Vector2(0.72f, -0.72f);
        var hilt = new Vector2(-0.32f, 0.32f);
        float blade = Sdf.Segment(p, hilt, tip, 0.13f);
        float guard = Sdf.Segment(p, new Vector2(-0.55f, 0.1f), new Vector2(-0.1f, 0.55f), 0.09f);
        float grip = Sdf.Segment(p, hilt, new Vector2(-0.72f, 0.72f), 0.08f);
        Outlined(ref c, MathF.Min(blade, MathF.Min(guard, grip)), px, new Vector4(0.85f, 0.88f, 0.93f, 1f));
        // Repaints the guard and grip after the whole sword was outlined as one shape, so no dark
        // line separates them from the blade.
        Sdf.Over(ref c, new Vector4(0.6f, 0.38f, 0.18f, 1f), Sdf.Cover(MathF.Min(guard, grip), px));
        Sdf.Over(ref c, new Vector4(1, 1, 1, 0.8f), Sdf.Cover(Sdf.Segment(p, hilt + new Vector2(0.12f, -0.06f), tip + new Vector2(-0.06f, 0.02f), 0.03f), px));
        return c;
    }

    public static Vector4 Arrow(Vector2 p, float px)
    {
        // Points down, at whatever it hints at.
        var c = Vector4.Zero;
        Span<Vector2> head = stackalloc Vector2[] { new(-0.75f, 0.05f), new(0.75f, 0.05f), new(0f, 0.9f) };
        // The shaft reaches y = 0.1, past the head's flat edge at 0.05, so the two join without a
        // gap.
        float d = MathF.Min(Sdf.Polygon(p, head), Sdf.RoundBox(p, new Vector2(0, -0.4f), new Vector2(0.3f, 0.5f), 0.1f));
        Outlined(ref c, d, px, new Vector4(1f, 0.85f, 0.2f, 1f));
        return c;
    }

    public static Vector4 Hand(Vector2 p, float px)
    {
        var c = Vector4.Zero;
        float finger = Sdf.Segment(p, new Vector2(-0.12f, -0.72f), new Vector2(-0.12f, 0.05f), 0.16f);
        float palm = Sdf.RoundBox(p, new Vector2(0.08f, 0.42f), new Vector2(0.42f, 0.38f), 0.22f);
        float knuckles = MathF.Min(Sdf.Circle(p, new Vector2(0.2f, 0.02f), 0.15f), Sdf.Circle(p, new Vector2(0.42f, 0.1f), 0.14f));
        float thumb = Sdf.Segment(p, new Vector2(-0.3f, 0.35f), new Vector2(-0.55f, 0.1f), 0.13f);
        // Joined before outlining: outlining each part alone would draw dark lines across the
        // hand.
        float d = MathF.Min(MathF.Min(finger, palm), MathF.Min(knuckles, thumb));
        Outlined(ref c, d, px, new Vector4(1f, 0.86f, 0.72f, 1f));
        return c;
    }

    public static Vector4 Star(Vector2 p, float px)
    {
        var c = Vector4.Zero;
        Outlined(ref c, Sdf.Star(p, new Vector2(0, 0.06f), 0.88f, 0.4f) - 0.04f, px, new Vector4(1f, 0.82f, 0.15f, 1f));
        Sdf.Over(ref c, new Vector4(1f, 0.95f, 0.6f, 0.8f), Sdf.Cover(Sdf.Star(p, new Vector2(0, 0.06f), 0.45f, 0.2f), px));
        return c;
    }

    public static Vector4 Lock(Vector2 p, float px)
    {
        var c = Vector4.Zero;
        float shackle = Sdf.Ring(p, new Vector2(0, -0.3f), 0.36f, 0.1f);
        // Keeps the upper half of the ring, as y grows downwards. The cut ends at y = 0 are hidden
        // by the body, whose top is at -0.13.
        shackle = MathF.Max(shackle, p.Y - 0.0f);
        float body = Sdf.RoundBox(p, new Vector2(0, 0.35f), new Vector2(0.62f, 0.48f), 0.14f);
        Outlined(ref c, MathF.Min(shackle, body), px, new Vector4(0.7f, 0.72f, 0.78f, 1f));
        // Recolours the body alone, leaving the shackle in the grey fill laid just before.
        Sdf.Over(ref c, new Vector4(1f, 0.75f, 0.2f, 1f), Sdf.Cover(body, px));
        Sdf.Over(ref c, Outline, Sdf.Cover(MathF.Min(Sdf.Circle(p, new Vector2(0, 0.28f), 0.11f), Sdf.Segment(p, new Vector2(0, 0.3f), new Vector2(0, 0.52f), 0.05f)), px));
        return c;
    }

    public static Vector4 Gift(Vector2 p, float px)
    {
        var c = Vector4.Zero;
        float box = Sdf.RoundBox(p, new Vector2(0, 0.35f), new Vector2(0.7f, 0.52f), 0.08f);
        float lid = Sdf.RoundBox(p, new Vector2(0, -0.22f), new Vector2(0.82f, 0.16f), 0.06f);
        float bowL = Sdf.Circle(p, new Vector2(-0.22f, -0.55f), 0.2f);
        float bowR = Sdf.Circle(p, new Vector2(0.22f, -0.55f), 0.2f);
        Outlined(ref c, MathF.Min(MathF.Min(box, lid), MathF.Min(bowL, bowR)), px, new Vector4(0.95f, 0.3f, 0.35f, 1f));
        var ribbon = new Vector4(1f, 0.85f, 0.25f, 1f);
        // The strip is longer than the gift, from -0.8 to 1, so it is clipped to the box and lid.
        Sdf.Over(ref c, ribbon, Sdf.Cover(MathF.Max(Sdf.RoundBox(p, new Vector2(0, 0.1f), new Vector2(0.13f, 0.9f), 0f), MathF.Min(box, lid)), px));
        Sdf.Over(ref c, ribbon, Sdf.Cover(MathF.Min(Sdf.Ring(p, new Vector2(-0.22f, -0.55f), 0.12f, 0.06f), Sdf.Ring(p, new Vector2(0.22f, -0.55f), 0.12f, 0.06f)), px));
        return c;
    }

    public static Vector4 Cross(Vector2 p, float px)
    {
        var c = Vector4.Zero;
        float d = MathF.Min(Sdf.Segment(p, new Vector2(-0.55f, -0.55f), new Vector2(0.55f, 0.55f), 0.16f),
                            Sdf.Segment(p, new Vector2(-0.55f, 0.55f), new Vector2(0.55f, -0.55f), 0.16f));
        Sdf.Over(ref c, White, Sdf.Cover(d, px));
        return c;
    }

    public static Vector4 Check(Vector2 p, float px)
    {
        var c = Vector4.Zero;
        // Both strokes share the point (-0.15, 0.5), which closes the corner.
        float d = MathF.Min(Sdf.Segment(p, new Vector2(-0.6f, 0.05f), new Vector2(-0.15f, 0.5f), 0.15f),
                            Sdf.Segment(p, new Vector2(-0.15f, 0.5f), new Vector2(0.65f, -0.45f), 0.15f));
        Sdf.Over(ref c, White, Sdf.Cover(d, px));
        return c;
    }

    public static Vector4 Play(Vector2 p, float px)
    {
        Span<Vector2> tri = stackalloc Vector2[] { new(-0.5f, -0.7f), new(0.75f, 0f), new(-0.5f, 0.7f) };
        return Solid(Sdf.Polygon(p, tri) - 0.08f, px, White);
    }

    public static Vector4 Shield(Vector2 p, float px)
    {
        var c = Vector4.Zero;
        Span<Vector2> s = stackalloc Vector2[] { new(-0.7f, -0.7f), new(0.7f, -0.7f), new(0.62f, 0.1f), new(0f, 0.85f), new(-0.62f, 0.1f) };
        float d = Sdf.Polygon(p, s) - 0.06f;
        Outlined(ref c, d, px, new Vector4(0.3f, 0.55f, 0.95f, 1f));
        // Taking the larger of d and x keeps only points inside the shield and left of its middle,
        // so the left half is lightened and the outline is untouched.
        Sdf.Over(ref c, new Vector4(1, 1, 1, 0.3f), Sdf.Cover(MathF.Max(d, p.X), px));
        return c;
    }

    /// <summary>
    /// Scales the colour but not the alpha, so a see-through button keeps its opacity in the lip.
    /// </summary>
    private static Vector4 Shade(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);
}
