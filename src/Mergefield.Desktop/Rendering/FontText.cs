/*
 * Measures and draws text from a single glyph atlas. The constructor takes the atlas from
 * `FontAtlas`, uploads it as a texture and copies the glyph metrics into arrays indexed by glyph
 * number, so it must run on the thread that owns GL. Measuring and drawing then share one path:
 * `NextCodepoint` reads a character, `Glyph` turns it into a glyph number, and the stored metrics
 * are scaled by the wanted size over the atlas size.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Mergefield.Desktop.Rendering;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// The game's font, loaded once from the embedded TTF at a large size with mipmaps, drawn glyph by glyph so a frame
/// allocates nothing (no string marshalling). Optional outline for text over busy backgrounds.
/// </summary>
internal sealed unsafe class FontText : IDisposable
{
    public const string ResourceName = "Mergefield.Desktop.assets.fonts.Quicksand-Bold.ttf";
    private const float LineHeightFactor = 1.12f;

    private readonly Font _font;
    /// <summary>
    /// This array and the next two run in parallel by glyph number and hold atlas pixels, so values
    /// need scaling before use on screen.
    /// </summary>
    private readonly Rectangle[] _src;
    private readonly Vector2[] _offset;
    private readonly float[] _advance;
    private readonly Dictionary<int, int> _index = new();
    /// <summary>
    /// Direct lookup for codepoints below 512; -1 marks one the font lacks, because 0 is a valid
    /// glyph number.
    /// </summary>
    private readonly int[] _fast = new int[512];
    private readonly int _missing;
    private readonly float _base;

    public FontText()
    {
        _font = FontAtlas.Take().ToFont();
        if (_font.GlyphCount <= 0 || _font.Texture.Id == 0) throw new InvalidOperationException("The embedded font could not be loaded.");
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);

        _base = _font.BaseSize;
        int n = _font.GlyphCount;
        _src = new Rectangle[n];
        _offset = new Vector2[n];
        _advance = new float[n];
        float pad = _font.GlyphPadding;
        Array.Fill(_fast, -1);
        for (int i = 0; i < n; i++)
        {
            var g = _font.Glyphs[i];
            var r = _font.Recs[i];
            // The source grows by the padding on each side and the offset below moves back by the
            // same amount, so the glyph stays put while its soft edge is kept. With padding 4, a
            // 40 pixel wide glyph is read 48 wide and an offset of 3 becomes -1.
            _src[i] = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            _offset[i] = new Vector2(g.OffsetX - pad, g.OffsetY - pad);
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            if (g.Value >= 0 && g.Value < _fast.Length) _fast[g.Value] = i;
            _index[g.Value] = i;
        }
        _missing = _index.TryGetValue('?', out int q) ? q : 0;
    }

    public Font Font => _font;

    public float LineHeight(float size) => size * LineHeightFactor;

    /// <summary>Width of the widest line and the total height, at a font size in pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        float k = size / _base;
        float width = 0f, line = 0f;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                width = MathF.Max(width, line);
                line = 0f;
                lines++;
                continue;
            }
            line += _advance[Glyph(cp)] * k;
        }
        // The last line has no newline to close it, so it is compared here.
        width = MathF.Max(width, line);
        // Only the gaps between lines use the line height: two lines at size 50 give 50 + 56 =
        // 106, and empty text still counts as one line.
        return new Vector2(width, size + (lines - 1) * LineHeight(size));
    }

    /// <summary>
    /// Expects a single line: a newline here is not a break but is measured like any other
    /// character.
    /// </summary>
    public float MeasureLine(ReadOnlySpan<char> text, float size)
    {
        float k = size / _base, w = 0f;
        for (int i = 0; i < text.Length; i++) w += _advance[Glyph(NextCodepoint(text, ref i))] * k;
        return w;
    }

    /// <summary>Draws text with its top-left at a point; lines are aligned within the widest line.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, RlColor color, TextAlign align = TextAlign.Left, float blockWidth = -1f)
    {
        if (color.A == 0 || text.Length == 0) return;
        float k = size / _base;
        if (blockWidth < 0f && align != TextAlign.Left) blockWidth = Measure(text, size).X;
        float y = topLeft.Y;
        int start = 0;
        // Runs one step past the end so the last line is drawn too: "ab\ncd" draws 0..2 at i = 2,
        // then 3..5 at i = 5.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var line = text[start..i];
            float x = topLeft.X;
            if (align != TextAlign.Left)
            {
                float w = MeasureLine(line, size);
                // In a block 200 wide, a line of 120 starts 40 in when centred and 80 in when
                // right-aligned.
                x += align == TextAlign.Center ? (blockWidth - w) * 0.5f : blockWidth - w;
            }
            DrawLine(line, x, y, k, color);
            y += LineHeight(size);
            start = i + 1;
        }
    }

    /// <summary>Text with an outline of the given thickness in pixels, drawn as offset copies under the fill.</summary>
    public void DrawOutlined(ReadOnlySpan<char> text, Vector2 topLeft, float size, RlColor fill, RlColor outline, float thickness, TextAlign align = TextAlign.Left, float blockWidth = -1f)
    {
        if (thickness > 0.25f && outline.A > 0)
        {
            // Measured once here, otherwise each offset copy and the fill would measure the text
            // again.
            if (blockWidth < 0f && align != TextAlign.Left) blockWidth = Measure(text, size).X;
            int taps = thickness > 2.5f ? 16 : 8;
            for (int t = 0; t < taps; t++)
            {
                float a = t * MathF.Tau / taps;
                var o = new Vector2(MathF.Cos(a), MathF.Sin(a)) * thickness;
                Draw(text, topLeft + o, size, outline, align, blockWidth);
            }
        }
        Draw(text, topLeft, size, fill, align, blockWidth);
    }

    private void DrawLine(ReadOnlySpan<char> line, float x, float y, float k, RlColor color)
    {
        var tex = _font.Texture;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = NextCodepoint(line, ref i);
            int g = Glyph(cp);
            if (cp != ' ' && cp != '\t')
            {
                var src = _src[g];
                var dst = new Rectangle(x + _offset[g].X * k, y + _offset[g].Y * k, src.Width * k, src.Height * k);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
            }
            x += _advance[g] * k;
        }
    }

    private int Glyph(int cp)
    {
        // The constructor fills both tables from the same glyphs, so a miss here is final and
        // needs no dictionary lookup.
        if (cp >= 0 && cp < _fast.Length) return _fast[cp] >= 0 ? _fast[cp] : _missing;
        return _index.TryGetValue(cp, out int i) ? i : _missing;
    }

    /// <summary>
    /// Leaves `i` on the last char consumed, so the caller's own `i++` reaches the next character;
    /// a surrogate pair at 3 and 4 returns with `i` at 4. An unpaired surrogate comes back as its
    /// own value.
    /// </summary>
    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    internal static byte[] LoadResource()
    {
        using var stream = typeof(FontText).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"Missing embedded font {ResourceName}.");
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    }

    public void Dispose() => Raylib.UnloadFont(_font);
}
