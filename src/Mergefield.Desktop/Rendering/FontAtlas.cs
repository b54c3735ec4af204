using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// The game font's glyphs rasterised and packed into an atlas image: pure CPU work (a few hundred milliseconds), so
/// the program starts it on a worker before it opens the window, and the renderer only turns the image into a
/// texture with its mipmaps. The same steps as Raylib's LoadFontFromMemory, split where the GL part begins.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const int Size = 96;

    /// <summary>Raylib's padding round each glyph in a TTF atlas.</summary>
    private const int Padding = 4;

    private static readonly EarlyWork<FontAtlas> Early = new(Prepare);

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, int count, Image image)
    {
        Glyphs = glyphs;
        Recs = recs;
        Count = count;
        Image = image;
    }

    public GlyphInfo* Glyphs { get; }
    public Rectangle* Recs { get; }
    public int Count { get; }
    public Image Image { get; }

    /// <summary>Starts preparing the atlas on a worker; the next <see cref="Take"/> gets it.</summary>
    public static void StartEarly() => Early.Start();

    /// <summary>The atlas started early, or one prepared now.</summary>
    public static FontAtlas Take() => Early.Take();

    private static FontAtlas Prepare()
    {
        byte[] ttf = FontText.LoadResource();
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 384; c++) codepoints.Add(c);
        foreach (int c in "•…–—‘’“”€×÷←→↑↓✓✔★♥") codepoints.Add(c);
        var cps = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* points = cps)
            glyphs = Raylib.LoadFontData(data, ttf.Length, Size, points, cps.Length, FontType.Default);
        if (glyphs is null) throw new InvalidOperationException("The embedded font could not be loaded.");
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, Size, Padding, 0);
        // Text is drawn much smaller than the atlas: mipmaps made here cost a fraction of the GPU's way in software GL.
        Raylib.ImageMipmaps(&image);
        return new FontAtlas(glyphs, recs, cps.Length, image);
    }

    /// <summary>Uploads the atlas (on the thread that owns GL) and hands its glyph data to the font, which frees it.</summary>
    public Font ToFont()
    {
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = Padding,
            Glyphs = Glyphs,
            Recs = Recs,
            Texture = Raylib.LoadTextureFromImage(Image),
        };
        Raylib.UnloadImage(Image);
        return font;
    }
}
