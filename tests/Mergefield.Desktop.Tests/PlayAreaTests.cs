/*
 * Checks the rectangle that PlayArea.Fit places in a window, then the conversions built on it. The
 * first tests cover its size, margins and centring. The later ones cover mapping window points
 * into the area and the matrix that extends the area's projection to the whole window.
 */
using System.Numerics;
using Mergefield.Desktop.Window;

namespace Mergefield.Desktop.Tests;

/// <summary>The portrait play area in windows of every shape, and the projection that widens its picture to the window.</summary>
public class PlayAreaTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 }, { 360, 640 }, { 420, 620 }, { 1280, 720 }, { 1600, 900 }, { 2560, 1440 }, { 3840, 2160 },
        { 1080, 1920 }, { 400, 1200 }, { 1000, 1000 }, { 361, 641 }, { 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_area_is_portrait_whole_as_large_as_fits_and_centred(int width, int height)
    {
        var a = PlayArea.Fit(width, height);
        Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= width && a.Y + a.Height <= height, $"{a} leaves the window");
        Assert.True(a.Width == width || a.Height == height, $"{a} does not touch two sides");
        // In tiny windows rounding to whole pixels outweighs the ratio, so 1 by 1 skips this
        // check.
        if (width > 10 && height > 10) Assert.Equal(PlayArea.Aspect, (float)a.Width / a.Height, 0.01f);
        // An odd remainder cannot be split evenly: 5 spare pixels with X = 2 leave 1.
        Assert.InRange(width - a.Width - 2 * a.X, 0, 1);  // centred to the pixel
        Assert.InRange(height - a.Height - 2 * a.Y, 0, 1);
    }

    /// <summary>
    /// 420 by 620 is itself portrait, yet still wider in proportion than the area, so its margins
    /// are at the sides.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, true)]
    [InlineData(1280, 720, true)]
    [InlineData(420, 620, true)]
    [InlineData(400, 1200, false)]
    public void Landscape_gets_margins_at_the_sides_tall_narrow_above_and_below(int width, int height, bool sides)
    {
        var a = PlayArea.Fit(width, height);
        Assert.Equal(sides, a.X > 0);
        Assert.Equal(!sides, a.Y > 0);
    }

    [Fact]
    public void Window_points_map_into_the_area_and_presses_outside_are_told_apart()
    {
        var a = PlayArea.Fit(1600, 900);
        Assert.Equal(new Vector2(0, 0), a.ToArea(new Vector2(a.X, a.Y)));
        Assert.Equal(new Vector2(a.Width / 2f, 450), a.ToArea(new Vector2(800, 450)));
        Assert.True(a.Contains(new Vector2(800, 450)));
        Assert.False(a.Contains(new Vector2(a.X - 1, 450)));
        // The right edge is exclusive: X + Width is the first column outside.
        Assert.False(a.Contains(new Vector2(a.X + a.Width, 450)));
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(400, 1200)]
    [InlineData(540, 960)]
    public void The_widened_projection_puts_every_world_point_where_the_area_camera_does(int width, int height)
    {
        var a = PlayArea.Fit(width, height);
        var areaProjection = Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, (float)a.Width / a.Height, 0.3f, 1000f);
        // System.Numerics multiplies row vectors from the left, so the projection applies first
        // and the widening second; swapping the factors would break the match.
        var window = areaProjection * a.ClipToWindow();
        // The camera looks along negative Z, hence the signs. (12, 0, -9) falls outside the
        // portrait area, where both projections must still agree.
        foreach (var p in new[] { new Vector3(0, 0, -10), new Vector3(3, -2, -8), new Vector3(-7, 4, -20), new Vector3(12, 0, -9) })
        {
            var inArea = Pixel(Vector4.Transform(new Vector4(p, 1f), areaProjection), a.Width, a.Height);
            var inWindow = Pixel(Vector4.Transform(new Vector4(p, 1f), window), width, height);
            // A pixel in the area plus the area's offset must equal the window pixel.
            Assert.Equal(inArea.X + a.X, inWindow.X, 0.01f);
            Assert.Equal(inArea.Y + a.Y, inWindow.Y, 0.01f);
        }
    }

    /// <summary>Clip space to pixels (origin top left).</summary>
    private static Vector2 Pixel(Vector4 clip, int width, int height) =>
        new((clip.X / clip.W + 1f) * 0.5f * width, (1f - clip.Y / clip.W) * 0.5f * height);
}
