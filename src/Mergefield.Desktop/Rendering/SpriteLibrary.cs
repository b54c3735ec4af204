using System.Numerics;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// Procedural sprites by name, painted once on first use and kept as textures. Colours are baked in where the look
/// needs several tones (a coin's rim); an image's colour tints the whole sprite. Unknown names get a rounded square.
/// </summary>
internal sealed unsafe class SpriteLibrary : IDisposable
{
    public const int Size = 192;

    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private Texture2D _fallback;
    private bool _hasFallback;

    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Fallback();
        if (_textures.TryGetValue(name, out var t)) return t;
        var painter = SpritePainters.Find(name);
        t = painter is null ? Fallback() : Create(painter);
        _textures[name] = t;
        return t;
    }

    /// <summary>True when the name has its own look (not the fallback square).</summary>
    public static bool IsKnown(string? name) => name is not null && SpritePainters.Find(name) is not null;

    private Texture2D Fallback()
    {
        if (!_hasFallback)
        {
            _fallback = Create(SpritePainters.Find("rounded")!);
            _hasFallback = true;
        }
        return _fallback;
    }

    /// <summary>The painter's picture as RGBA bytes, <paramref name="size"/> pixels square.</summary>
    public static byte[] Paint(SpritePainters.Painter painter, int size)
    {
        var pixels = new byte[size * size * 4];
        float px = 2f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px - 1f, (y + 0.5f) * px - 1f);
                var c = painter(p, px);
                int o = (y * size + x) * 4;
                pixels[o] = RlConvert.ToByte(c.X);
                pixels[o + 1] = RlConvert.ToByte(c.Y);
                pixels[o + 2] = RlConvert.ToByte(c.Z);
                pixels[o + 3] = RlConvert.ToByte(c.W);
            }
        }
        return pixels;
    }

    private static Texture2D Create(SpritePainters.Painter painter)
    {
        var pixels = Paint(painter, Size);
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
        if (_hasFallback && seen.Add(_fallback.Id)) Raylib.UnloadTexture(_fallback);
        _textures.Clear();
    }
}
