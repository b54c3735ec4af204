using System.Numerics;
using Mergefield.Engine.Hosting;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Mergefield.Desktop.Rendering;

/// <summary>One frame on screen: sky, the 3D world, then the interface and anything drawn over it.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly ScenePass _scene;
    private readonly UiPass _ui;
    private readonly List<IOverlay> _overlays = new();

    public FrameRenderer(RenderSettings? settings = null)
    {
        Sprites = new SpriteLibrary();
        Text = new FontText();
        _scene = new ScenePass(Sprites, settings ?? RenderSettings.Light);
        _ui = new UiPass(Text, Sprites);
    }

    public SpriteLibrary Sprites { get; }
    public FontText Text { get; }

    public void AddOverlay(IOverlay overlay) => _overlays.Add(overlay);

    /// <summary>Draws the world into the current frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world)
    {
        var cam = world.MainCamera;
        var sky = cam is null ? new RlColor(40, 44, 60, 255) : cam.backgroundColor.ToRl();
        Raylib.ClearBackground(sky);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // A soft vertical gradient reads as sky without a skybox.
        Raylib.DrawRectangleGradientV(0, 0, w, h, Lighten(sky, 0.25f), sky);
        if (cam is not null) _scene.Draw(world, cam);
        _ui.Draw(world);
        for (int i = 0; i < _overlays.Count; i++) _overlays[i].Draw(world, this);
    }

    private static RlColor Lighten(RlColor c, float k) =>
        new((byte)(c.R + (255 - c.R) * k), (byte)(c.G + (255 - c.G) * k), (byte)(c.B + (255 - c.B) * k), c.A);

    public void Dispose()
    {
        _scene.Dispose();
        Text.Dispose();
        Sprites.Dispose();
    }
}

/// <summary>Something drawn over the world and the interface in screen pixels.</summary>
internal interface IOverlay
{
    void Draw(World world, FrameRenderer renderer);
}
