/*
 * Holds a picture as a flat array of colours, row after row, and offers the measurements that the
 * window tests assert on. Load and FromImage fill it from Raylib images, after which it no longer
 * depends on Raylib's memory.
 */
using Raylib_cs;

namespace Mergefield.Desktop.Tests;

/// <summary>An RGBA picture read from a PNG or the screen, for pixel checks.</summary>
internal sealed class Picture
{
    public Picture(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }

    /// <summary>
    /// Only the array's bounds are checked: in a picture 400 wide, [400, 0] reads the same pixel as
    /// [0, 1].
    /// </summary>
    public Color this[int x, int y] => Pixels[y * Width + x];

    public static Picture Load(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            Assert.True(img.Width > 0 && img.Height > 0, $"could not decode {path}");
            return FromImage(img);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public static unsafe Picture FromImage(Image img)
    {
        // ImageFormat converts in place, so it works on a copy; the caller still owns and unloads
        // the image passed in.
        var copy = Raylib.ImageCopy(img);
        Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
        var px = new Color[copy.Width * copy.Height];
        var src = (byte*)copy.Data;
        for (int i = 0; i < px.Length; i++) px[i] = new Color(src[i * 4], src[i * 4 + 1], src[i * 4 + 2], src[i * 4 + 3]);
        var p = new Picture(copy.Width, copy.Height, px);
        Raylib.UnloadImage(copy);
        return p;
    }

    /// <summary>
    /// The weights add up to 1000, so white gives 255 and pure red 76.
    /// </summary>
    public static int Luma(Color c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;

    /// <summary>Number of distinct colours after dropping the low bits of each channel.</summary>
    public int DistinctColours(int shift = 3)
    {
        // With a shift of 3, channel values 200 and 207 both become 25 and count as one; alpha is
        // ignored.
        var set = new HashSet<int>();
        foreach (var c in Pixels) set.Add((c.R >> shift) << 16 | (c.G >> shift) << 8 | (c.B >> shift));
        return set.Count;
    }

    /// <summary>Centre and count of the pixels matching a test.</summary>
    public (float X, float Y, int Count) Centroid(Func<Color, bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(this[x, y])) { sx += x; sy += y; n++; }
        return n == 0 ? (float.NaN, float.NaN, 0) : ((float)(sx / n), (float)(sy / n), n);
    }
}
