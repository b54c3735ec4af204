using System.Numerics;
using Mergefield.Game.Content;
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
    private PortraitRenderer? _portraits;

    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Fallback();
        if (_textures.TryGetValue(name, out var t)) return t;
        if (FighterPortraits.TryParse(name, out var kind, out int grade))
        {
            _portraits ??= new PortraitRenderer(this);
            t = _portraits.Render(kind, grade);
            _textures[name] = t;
            return t;
        }
        var painter = SpritePainters.Find(name);
        t = painter is null ? Fallback() : Create(painter);
        _textures[name] = t;
        return t;
    }

    /// <summary>True when the name has its own look (not the fallback square).</summary>
    public static bool IsKnown(string? name) =>
        name is not null && (SpritePainters.Find(name) is not null || FighterPortraits.TryParse(name, out _, out _));

    private Texture2D Fallback()
    {
        if (!_hasFallback)
        {
            _fallback = Create(SpritePainters.Find("rounded")!);
            _hasFallback = true;
        }
        return _fallback;
    }

    private static Texture2D Create(SpritePainters.Painter painter)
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
        _portraits?.Dispose();
    }
}
