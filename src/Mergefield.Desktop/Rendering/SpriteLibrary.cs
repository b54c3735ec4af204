using System.Numerics;
using Mergefield.Game.Content;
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
    private readonly Dictionary<string, Lazy<Image>> _paintings = new(StringComparer.Ordinal);
    private readonly HashSet<string> _uploaded = new(StringComparer.Ordinal);
    private readonly Task _painting;

    public SpriteLibrary()
    {
        foreach (var name in SpritePainters.Names)
        {
            var painter = SpritePainters.Find(name)!;
            _paintings[name] = new Lazy<Image>(() => PaintImage(painter), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        // Each look is painted once: by a worker, or by the first draw that wants it sooner (Lazy sees to that).
        var all = _paintings.Values.ToArray();
        _painting = Task.Run(() => Parallel.ForEach(all, p => _ = p.Value));
    }
    private readonly Dictionary<string, int> _portraitSlots = new(StringComparer.Ordinal);
    private PortraitRenderer? _portraits;
    private ScenePass? _portraitPass;

    private PortraitRenderer Portraits => _portraits ??= new PortraitRenderer(this, _portraitPass);

    /// <summary>Fighters' pictures are drawn by the frame's scene pass from here on (it stays the caller's).</summary>
    public void DrawPortraitsWith(ScenePass framePass)
    {
        if (_portraits is not null) throw new InvalidOperationException("pictures are already drawn by a pass of their own");
        _portraitPass = framePass;
    }

    /// <summary>Call before a frame draws anything (see <see cref="PortraitRenderer.StartFrame"/>).</summary>
    public void StartFrame()
    {
        if (_portraitPass is not null) Portraits.StartFrame();
    }

    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) name = FallbackName;
        if (_textures.TryGetValue(name, out var t)) return t;
        if (_portraitSlots.TryGetValue(name, out int slot)) return Portraits.Get(slot);
        if (FighterPortraits.TryParse(name, out var kind, out int grade))
        {
            slot = PortraitRenderer.Slot(kind, grade);
            _portraitSlots[name] = slot;
            return Portraits.Get(slot);
        }
        var look = LookOf(name);
        if (look is null) t = Get(FallbackName);
        else if (look != name) t = Get(look);
        else
        {
            var image = _paintings[look].Value;
            t = Upload(image);
            Raylib.UnloadImage(image);
            _uploaded.Add(look);
        }
        _textures[name] = t;
        return t;
    }

    /// <summary>True when the name has its own look (not the fallback square).</summary>
    public static bool IsKnown(string? name) =>
        name is not null && (SpritePainters.Find(name) is not null || FighterPortraits.TryParse(name, out _, out _));

    /// <summary>The painted look a name uses: itself, the look it is another name for ("dot" for "circle"), or none.</summary>
    private string? LookOf(string name)
    {
        var painter = SpritePainters.Find(name);
        if (painter is null) return null;
        if (_paintings.ContainsKey(name)) return name;
        foreach (var look in SpritePainters.Names)
            if (SpritePainters.Find(look) == painter) return look;
        throw new InvalidOperationException($"sprite '{name}' has a painter but no entry in the list of looks");
    }

    /// <summary>The painter's picture as RGBA bytes, <paramref name="size"/> pixels square (no GL: safe on any thread).</summary>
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

    /// <summary>Paints a look into a new image with its mipmaps (safe off the GL thread: no GL here).</summary>
    private static Image PaintImage(SpritePainters.Painter painter)
    {
        var image = Raylib.GenImageColor(Size, Size, Color.Blank);
        Paint(painter, Size).CopyTo(new Span<byte>(image.Data, Size * Size * 4));
        // Mipmaps made here: software GL makes them slowly, on the thread that draws.
        Raylib.ImageMipmaps(&image);
        return image;
    }

    private static Texture2D Upload(Image image)
    {
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        _painting.Wait();
        foreach (var (look, painting) in _paintings)
            if (!_uploaded.Contains(look)) Raylib.UnloadImage(painting.Value);
        var seen = new HashSet<uint>();
        foreach (var t in _textures.Values)
            if (seen.Add(t.Id)) Raylib.UnloadTexture(t);
        _textures.Clear();
        _portraits?.Dispose();
    }
}
