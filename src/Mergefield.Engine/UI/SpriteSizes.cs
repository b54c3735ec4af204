using System.Collections.Concurrent;
using System.Numerics;

namespace Mergefield.Engine.UI;

/// <summary>
/// Native sizes of the named sprites, in reference units, for <see cref="Image.SetNativeSize"/> and aspect fitting.
/// The renderer registers the sprites it draws; an unknown name gets <see cref="Default"/>.
/// </summary>
public static class SpriteSizes
{
    public static readonly Vector2 Default = new(100f, 100f);

    private static readonly ConcurrentDictionary<string, Vector2> Sizes = new(StringComparer.Ordinal);

    public static void Set(string spriteName, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(spriteName);
        if (!(size.X > 0f) || !(size.Y > 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
            throw new ArgumentOutOfRangeException(nameof(size), size, "A sprite size must be positive and finite.");
        Sizes[spriteName] = size;
    }

    public static bool TryGet(string? spriteName, out Vector2 size)
    {
        if (spriteName is not null && Sizes.TryGetValue(spriteName, out size)) return true;
        size = Default;
        return false;
    }

    public static Vector2 Get(string? spriteName)
    {
        TryGet(spriteName, out var size);
        return size;
    }
}
