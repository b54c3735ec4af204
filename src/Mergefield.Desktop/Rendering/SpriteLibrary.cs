using System.Numerics;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Procedural sprites by name, kept as textures. Colours are baked in where the look needs several tones (a coin's
/// rim); an image's colour tints the whole sprite. Unknown names get a rounded square. Painting every pixel in C#
/// is slow, so all the looks are painted on worker threads as soon as the library is made; the first draw that
/// needs one only uploads it (or paints it there and then if the workers have not reached it yet).
/// </summary>
internal sealed unsafe class SpriteLibrary : IDisposable
{
    public const int Size = 192;
    private const string FallbackName = "rounded";

    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Lazy<byte[]>> _pixels = new(StringComparer.Ordinal);

    public SpriteLibrary()
    {
        foreach (var name in SpritePainters.Names)
        {
            var painter = SpritePainters.Find(name)!;
            _pixels[name] = new Lazy<byte[]>(() => Paint(painter), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        // Each look is painted once: by a worker, or by the first draw that wants it sooner (Lazy sees to that).
        var all = _pixels.Values.ToArray();
        _ = Task.Run(() => Parallel.ForEach(all, p => _ = p.Value));
    }

    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) name = FallbackName;
        if (_textures.TryGetValue(name, out var t)) return t;
        var painter = SpritePainters.Find(name);
        t = painter is null ? Get(FallbackName) : Upload(PixelsOf(name, painter));
        _textures[name] = t;
        return t;
    }

    /// <summary>True when the name has its own look (not the fallback square).</summary>
    public static bool IsKnown(string? name) => name is not null && SpritePainters.Find(name) is not null;

    private byte[] PixelsOf(string name, SpritePainters.Painter painter)
    {
        // Aliases ("dot" for "circle") find their look's painting through the painter they share.
        foreach (var (known, pixels) in _pixels)
            if (known == name || SpritePainters.Find(known) == painter) return pixels.Value;
        return Paint(painter);
    }

    private static byte[] Paint(SpritePainters.Painter painter)
    {
        var pixels = new byte[Size * Size * 4];
        float px = 2f / Size;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) * px - 1f, (y + 0.5f) * px - 1f);
                var c = painter(p, px);
                int o = (y * Size + x) * 4;
                pixels[o] = RlConvert.ToByte(c.X);
                pixels[o + 1] = RlConvert.ToByte(c.Y);
                pixels[o + 2] = RlConvert.ToByte(c.Z);
                pixels[o + 3] = RlConvert.ToByte(c.W);
            }
        }
        return pixels;
    }

    private static Texture2D Upload(byte[] pixels)
    {
        Texture2D tex;
        fixed (byte* data = pixels)
        {
            var img = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        var seen = new HashSet<uint>();
        foreach (var t in _textures.Values)
            if (seen.Add(t.Id)) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
