/*
 * Draws two outlined lines of text over the frame, but only while the active scene is the one
 * DemoScene registers.
 */
using System.Numerics;
using Mergefield.Desktop.Rendering;
using Mergefield.Engine.Hosting;
using Raylib_cs;

namespace Mergefield.Desktop.Demo;

/// <summary>The demo's title and hint, drawn while the demo scene is open.</summary>
internal sealed class DemoHud : IOverlay
{
    private const string Title = "Mergefield";
    private const string Hint = "Press A for a house advert";

    public void Draw(World world, FrameRenderer renderer)
    {
        if (world.Scenes.ActiveScene.name != DemoScene.Name) return;
        float w = world.Screen.width, h = world.Screen.height;
        // Sizes are laid out for 540 x 960; the smaller ratio wins, so a 1080 x 960 screen gives
        // min(2, 1) = 1 and the title stays 72 high.
        float scale = MathF.Min(w / 540f, h / 960f);
        var text = renderer.Text;
        float size = 72f * scale;
        text.DrawOutlined(Title, new Vector2(0f, h * 0.06f), size, Color.White, new Color(60, 40, 90, 255), 4f * scale, TextAlign.Center, w);
        text.DrawOutlined(Hint, new Vector2(0f, h - 70f * scale), 26f * scale, Color.White, new Color(30, 30, 50, 200), 2f * scale, TextAlign.Center, w);
    }
}
