using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.UI;
using Mergefield.Desktop.Window;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using URect = Mergefield.Engine.UI.Rect;
using Image = Mergefield.Engine.UI.Image;
using Text = Mergefield.Engine.UI.Text;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Draws the interface over the world: world-space canvases (already projected to pixels by the interface's walk),
/// then screen canvases. Images become vector rounded shapes or procedural sprites; texts use the game font.
/// </summary>
internal sealed class UiPass : IUiDrawVisitor
{
    private readonly FontText _text;
    private readonly UiShapes _shapes;
    private World? _world;
    private PlayArea _area;

    public UiPass(FontText text, SpriteLibrary sprites)
    {
        _text = text;
        _shapes = new UiShapes(sprites);
    }

    /// <summary>Graphics drawn last frame.</summary>
    public int Drawn { get; private set; }

    private int _drawn;

    /// <summary>Draws in the play area's pixels: the caller has moved the origin to the area's corner.</summary>
    public void Draw(World world, PlayArea area)
    {
        _world = world;
        _area = area;
        _drawn = 0;
        world.Ui.VisitDrawables(RenderMode.WorldSpace, this);
        world.Ui.VisitDrawables(RenderMode.ScreenSpaceOverlay, this);
        Drawn = _drawn;
        _world = null;
    }

    public void Visit(in UiDrawItem item)
    {
        var r = item.ScreenRect;
        if (r.IsEmpty || !IsOnScreen(r)) return;
        switch (item.Graphic)
        {
            case Image img:
                DrawImage(img, r);
                _drawn++;
                break;
            case Text txt:
                DrawText(txt, in item, r);
                _drawn++;
                break;
        }
    }

    private bool IsOnScreen(URect r)
    {
        var s = _world!.Screen;
        return r.XMax > 0 && r.YMax > 0 && r.X < s.Width && r.Y < s.Height;
    }

    private void DrawImage(Image img, URect r)
    {
        var tint = img.Color.ToRl();
        if (tint.A == 0) return;
        r = img.GetAspectRect(r);
        if (img.Type == ImageType.Filled)
        {
            if (img.FillAmount <= 0f) return;
            if (img.FillMethod == FillMethod.Radial360)
            {
                if (img.FillAmount < 1f)
                {
                    _shapes.DrawRadial(img.SpriteName, r, tint, img.FillAmount, img.FillOrigin, img.FillClockwise);
                    return;
                }
            }
            else if (img.FillAmount < 1f)
            {
                // Clip the whole shape to the filled part, so rounded bars keep their ends.
                var f = img.GetFilledRect(r, yDown: true);
                if (f.IsEmpty) return;
                // The scissor box is in window pixels, not moved with the drawing origin.
                Raylib.BeginScissorMode(_area.X + (int)MathF.Floor(f.X), _area.Y + (int)MathF.Floor(f.Y), (int)MathF.Ceiling(f.Width), (int)MathF.Ceiling(f.Height));
                _shapes.Draw(img.SpriteName, r, tint);
                Raylib.EndScissorMode();
                return;
            }
        }
        _shapes.Draw(img.SpriteName, r, tint);
    }

    private void DrawText(Text t, in UiDrawItem item, URect r)
    {
        var s = t.Chars;
        if (s.Length == 0) return;
        var color = t.Color.ToRl();
        if (color.A == 0) return;

        // On a world canvas the walk's pixels-per-unit is 1: take it from the projected rectangle instead.
        float ppu = item.Canvas.RenderMode == RenderMode.WorldSpace && item.CanvasRect.Height > 0f
            ? r.Height / item.CanvasRect.Height
            : item.PixelsPerUnit;
        float size = t.FontSize * item.Scale.Y * ppu;
        if (size < 2f) return;
        float outline = t.OutlineWidth * item.Scale.Y * ppu;

        var block = _text.Measure(s, size);
        float x = r.X + (r.Width - block.X) * t.HorizontalFraction;
        float y = r.Y + (r.Height - block.Y) * t.VerticalFraction;
        var align = t.HorizontalFraction < 0.25f ? TextAlign.Left : t.HorizontalFraction > 0.75f ? TextAlign.Right : TextAlign.Center;
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));

        if (outline > 0.25f)
        {
            _text.DrawOutlined(s, pos, size, color, t.OutlineColor.ToRl(color.A / 255f), outline, align, block.X);
            return;
        }
        // No outline asked for: a soft drop shadow under light text keeps it readable over the world.
        if (t.Color.R + t.Color.G + t.Color.B > 2.1f)
            _text.Draw(s, pos + new Vector2(0f, MathF.Max(1f, size * 0.05f)), size, new RlColor(0, 0, 0, (int)(color.A * 0.35f)), align, block.X);
        _text.Draw(s, pos, size, color, align, block.X);
    }
}
