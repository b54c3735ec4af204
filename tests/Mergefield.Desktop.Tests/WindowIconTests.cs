/*
 * Paints the window icon and checks its pixels by colour class, so the drawing may change in
 * detail as long as the corners stay clear and both green and sword cover enough of it.
 */
using Mergefield.Desktop.Window;

namespace Mergefield.Desktop.Tests;

public class WindowIconTests
{
    [Fact]
    public void The_icon_is_a_sword_on_a_green_button_with_clear_corners()
    {
        var px = WindowIcon.Paint();
        int size = WindowIcon.Size;
        Assert.Equal(size * size * 4, px.Length);
        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            int o = (y * size + x) * 4;
            return (px[o], px[o + 1], px[o + 2], px[o + 3]);
        }

        Assert.Equal(0, At(0, 0).A); // rounded corners stay see-through
        Assert.Equal(0, At(size - 1, size - 1).A);
        int green = 0, sword = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = At(x, y);
                // Soft edge pixels count for neither side, as their blended colour would blur the
                // split.
                if (c.A < 250) continue;
                // For example, 40,200,50 is green because 200 exceeds both 100 and 110.
                if (c.G > c.R + 60 && c.G > c.B + 60) green++;
                else sword++; // the blade's greys, the hilt's browns, the outline
            }
        Assert.True(green > size * size / 4, $"only {green} green pixels");
        Assert.True(sword > size * size / 20, $"only {sword} pixels of the sword");
    }
}
