using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;
using Mergefield.Desktop.Window;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Mergefield.Desktop.Rendering;

/// <summary>One frame on screen: sky, the 3D world, then the interface and anything drawn over it.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly ScenePass _scene;
    private readonly UiPass _ui;
    private readonly EdgeSmoothing _smoothing;
    private readonly bool _smoothEdges;
    private readonly List<IOverlay> _overlays = new();

    /// <summary>Makes the whole renderer now; <see cref="RendererBuild"/> makes its pieces one a frame.</summary>
    public FrameRenderer(RenderSettings? settings = null) : this(RendererBuild.Whole(settings), settings)
    {
    }

    /// <summary>A renderer over pieces made beforehand; it owns them from here on.</summary>
    public FrameRenderer(RendererBuild.Pieces pieces, RenderSettings? settings = null)
    {
        _smoothEdges = (settings ?? RenderSettings.Light).SmoothEdges;
        Sprites = pieces.Sprites;
        Text = pieces.Text;
        _scene = pieces.Scene;
        _smoothing = pieces.Smoothing;
        Sprites.DrawPortraitsWith(_scene);
        _ui = new UiPass(Text, Sprites);
    }

    public SpriteLibrary Sprites { get; }
    public FontText Text { get; }

    public void AddOverlay(IOverlay overlay) => _overlays.Add(overlay);

    /// <summary>Where the game's screen lies in the window for the frame being drawn.</summary>
    public PlayArea Area { get; private set; }

    /// <summary>
    /// Draws the world into the current frame; call between BeginDrawing and EndDrawing. The 3D world fills the whole
    /// window (the margins beside the play area show more of it), the interface is drawn in the play area.
    /// </summary>
    public void Draw(World world, PlayArea area)
    {
        Area = area;
        Sprites.Faults.Log = world.Log;
        Sprites.StartFrame(makeAhead: !Fighting(world));
        var cam = world.MainCamera;
        // The sun's depth is drawn first: its pass ends with the window's framebuffer bound.
        // Shapes get the detail their size in the picture needs, which may be smaller than the window.
        float scale = _smoothEdges ? _smoothing.ScaleFor(area.WindowWidth, area.WindowHeight) : 1f;
        if (cam is not null) _scene.Prepare(world, cam, area.ClipToWindow(), pixelScale: scale);
        bool smoothed = _smoothEdges && _smoothing.Begin(area.WindowWidth, area.WindowHeight);
        var sky = cam is null ? new RlColor(40, 44, 60, 255) : cam.BackgroundColor.ToRl();
        if (smoothed) DrawSky(sky, _smoothing.Width, _smoothing.Height);
        else DrawSky(sky, area.WindowWidth, area.WindowHeight);
        if (cam is not null) _scene.DrawPrepared();
        if (smoothed) _smoothing.End(area);
        Margins.Draw(area, veiled: smoothed);
        Rlgl.PushMatrix();
        Rlgl.Translatef(area.X, area.Y, 0f);
        _ui.Draw(world, area);
        Rlgl.PopMatrix();
        for (int i = 0; i < _overlays.Count; i++) _overlays[i].Draw(world, this);
    }

    /// <summary>Whether the world drawn is the game's and in a battle (a world of a test or a picture has no game).</summary>
    private static bool Fighting(World world) => GameWorld.Current == world && LevelControl.instance is { Fighting: true };

    /// <summary>How much lighter the top of the sky is than its bottom.</summary>
    private const float SkyLift = 0.25f;

    /// <summary>Clears the window to a sky: a soft vertical gradient reads as sky without a skybox.</summary>
    public static void DrawSky(RlColor sky, PlayArea area) => DrawSky(sky, area.WindowWidth, area.WindowHeight);

    /// <summary>The sky over a target of this many pixels (the window or the world's picture).</summary>
    private static void DrawSky(RlColor sky, int width, int height)
    {
        Raylib.ClearBackground(sky);
        Raylib.DrawRectangleGradientV(0, 0, width, height, Lighten(sky, SkyLift), sky);
    }

    /// <summary>The sky as one colour, its gradient's middle: a clear alone, no draw call and so no shader to compile.</summary>
    public static void ClearSky(RlColor sky) => Raylib.ClearBackground(Lighten(sky, SkyLift / 2));

    private static RlColor Lighten(RlColor c, float k) =>
        new((byte)(c.R + (255 - c.R) * k), (byte)(c.G + (255 - c.G) * k), (byte)(c.B + (255 - c.B) * k), c.A);

    public void Dispose()
    {
        _scene.Dispose();
        _smoothing.Dispose();
        Text.Dispose();
        Sprites.Dispose();
    }
}

/// <summary>Something drawn over the world and the interface in window pixels (the renderer's Area says where the game is).</summary>
internal interface IOverlay
{
    void Draw(World world, FrameRenderer renderer);
}
