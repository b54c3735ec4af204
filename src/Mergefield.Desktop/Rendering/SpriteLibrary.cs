using System.Numerics;
using Mergefield.Game.Content;
using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// The sprites of <see cref="SpriteSet"/> as textures, by name. Colours are baked in where the look needs several
/// tones (a coin's rim); an image's colour tints the whole sprite. Painting every pixel in C# is slow, so all the
/// pictures are painted on worker threads as soon as the library is made; the first draw that needs one only uploads
/// it (or paints it there and then if the workers have not reached it yet). A name with no look, or a picture that
/// fails to paint, shows the placeholder checker and is reported once: drawing never stops the game.
/// </summary>
internal sealed unsafe class SpriteLibrary : IDisposable
{
    public const int Size = 192;
    private const string FallbackName = "rounded";
    private static readonly SpritePainters.Painter Placeholder = SpritePainters.Missing;

    /// <summary>Room for this many names the table does not know (each shows the placeholder) besides those it does.</summary>
    private const int UnknownNames = 16;

    // Sized for every name at once, so the frame that first shows a picture allocates nothing for it.
    private readonly Dictionary<string, Texture2D> _textures = new(SpriteSet.NameCount + UnknownNames, StringComparer.Ordinal);
    // By picture, not by name: aliases and sprites that share a picture share its texture.
    private readonly Dictionary<SpritePainters.Painter, Lazy<Image>> _paintings = new(SpriteSet.All.Length + 1);
    private readonly Dictionary<SpritePainters.Painter, Texture2D> _uploaded = new(SpriteSet.All.Length + 1);
    private readonly Task _painting;

    private readonly Func<string, Sprite?> _find;

    public SpriteLibrary() : this(SpriteSet.Find) { }

    /// <param name="find">The sprite a name stands for (tests give sprites of their own).</param>
    internal SpriteLibrary(Func<string, Sprite?> find)
    {
        _find = find;
        foreach (var painter in SpriteSet.All.Select(s => s.Paint).Append(Placeholder)) Painting(painter);
        // Each picture is painted once: by a worker, or by the first draw that wants it sooner (Lazy sees to that). A
        // picture that fails is reported by the draw that asks for it.
        var all = _paintings.Values.ToArray();
        _painting = Task.Run(() => Parallel.ForEach(all, p =>
        {
            try { _ = p.Value; }
            catch (Exception) { }
        }));
    }

    /// <summary>Where drawing faults go: one error per sprite name.</summary>
    public SpriteFaults Faults { get; } = new();

    private readonly Dictionary<string, int> _portraitSlots = new(PortraitRenderer.Count, StringComparer.Ordinal);
    private PortraitRenderer? _portraits;
    private ScenePass? _portraitPass;

    private PortraitRenderer Portraits => _portraits ??= new PortraitRenderer(this, _portraitPass);

    /// <summary>Fighters' pictures are drawn by the frame's scene pass from here on (it stays the caller's).</summary>
    public void DrawPortraitsWith(ScenePass framePass)
    {
        if (_portraits is not null) throw new InvalidOperationException("pictures are already drawn by a pass of their own");
        _portraitPass = framePass;
        _portraits = new PortraitRenderer(this, framePass);
    }

    /// <summary>Call before a frame draws anything (see <see cref="PortraitRenderer.StartFrame"/>).</summary>
    public void StartFrame(bool makeAhead = true)
    {
        if (_portraitPass is not null) Portraits.StartFrame(makeAhead);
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
        t = _find(name) is { } sprite ? Picture(name, sprite.Paint) : Fallback(name, "has no look");
        _textures[name] = t;
        return t;
    }

    private Texture2D Picture(string name, SpritePainters.Painter painter)
    {
        if (_uploaded.TryGetValue(painter, out var t)) return t;
        Image image;
        try
        {
            image = Painting(painter).Value;
        }
        catch (Exception e) when (painter != Placeholder)
        {
            return Fallback(name, $"could not be painted ({e.GetType().Name}: {e.Message})");
        }
        t = Upload(image);
        Raylib.UnloadImage(image);
        _uploaded[painter] = t;
        return t;
    }

    private Lazy<Image> Painting(SpritePainters.Painter painter)
    {
        if (!_paintings.TryGetValue(painter, out var painting))
            _paintings[painter] = painting = new Lazy<Image>(() => PaintImage(painter), LazyThreadSafetyMode.ExecutionAndPublication);
        return painting;
    }

    private Texture2D Fallback(string name, string fault)
    {
        Faults.Report(name, fault);
        return Picture(name, Placeholder);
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
        foreach (var (painter, painting) in _paintings)
            if (!_uploaded.ContainsKey(painter) && painting.IsValueCreated) Raylib.UnloadImage(painting.Value);
        var seen = new HashSet<uint>();
        foreach (var t in _textures.Values.Concat(_uploaded.Values))
            if (seen.Add(t.Id)) Raylib.UnloadTexture(t);
        _textures.Clear();
        _uploaded.Clear();
        _portraits?.Dispose();
    }
}
