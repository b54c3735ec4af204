using Mergefield.Desktop.Ads;
using Mergefield.Desktop.Diagnostics;
using Mergefield.Desktop.Platform;
using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Replays;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Hosting;
using Raylib_cs;

namespace Mergefield.Desktop;

/// <summary>
/// One drawn frame of the window, in its three parts: what is read before the world's steps (the window's size, the
/// keys, the overlays' clicks), the steps, and the drawing. The player's loop and the bot's seat share it.
/// </summary>
internal sealed class WindowFrame(EngineHost host, MousePointer pointer, HouseAdPresenter presenter, WindowHost window, FrameRenderer renderer,
    FrameSteps steps, InputSeam seam, FocusWatcher? focus, FrameMeter? meter, PlayArea area)
{
    private readonly KeyPresses _keys = new();

    public World World => host.World;
    public PlayArea Area { get; private set; } = area;
    public FrameSteps Steps => steps;
    public HouseAdPresenter Presenter => presenter;

    /// <summary>The window's mouse (the world reads it through the seam).</summary>
    public MousePointer Pointer => pointer;
    public bool CloseRequested => window.CloseRequested;

    /// <summary>Before the frame's steps: what the frame heard goes to the seam, which hands it to the world at the next step.</summary>
    public void Read()
    {
        meter?.BeginWork();
        // The game's screen is the play area; it follows every change of the window's size.
        var now = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        (int, int)? resized = null;
        if (now != Area)
        {
            Area = now;
            pointer.Area = Area;
            resized = (Area.Width, Area.Height);
        }
        _keys.Take();
        window.Poll(_keys);
        seam.Add(new StepInput
        {
            Resize = resized,
            Focus = focus?.Poll(),
            // The banner is the player's mouse's: the bot never taps it.
            BannerClick = pointer.Mouse is RaylibMouse && BannerOverlay.Poll(World, Area, presenter.IsShowing, pointer),
            Keys = Keys.Read(_keys),
            Advert = presenter.Poll(Area),
        });
    }

    /// <summary>Between two steps of one frame (the bot's hand may press and let go within a frame): the advert hears the mouse.</summary>
    public void ReadAdvert() => seam.Add(new StepInput { Advert = presenter.Poll(Area) });

    /// <summary>Draws the frame; the caller ends it with <see cref="Show"/> (a screenshot may be read between the two).</summary>
    public void Draw()
    {
        Raylib.BeginDrawing();
        renderer.Draw(World, Area);
        steps.FrameDrawn();
        meter?.EndWork();
    }

    public void Show()
    {
        Raylib.EndDrawing();
        meter?.EndFrame();
    }
}
