using System.Numerics;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Input;
using Raylib_cs;

namespace Mergefield.Desktop.Platform;

/// <summary>
/// The mouse as the game's pointer, in the play area's pixels. A press that starts in the margins beside the play area
/// is not the game's; a drag that started inside goes on being followed outside. While something modal (a house
/// advert) owns the screen the game sees no presses.
/// </summary>
internal sealed class MousePointer : IPointerSource
{
    private bool _wasDown;
    private bool _held;

    /// <summary>Where the game's screen lies in the window; the host sets it whenever the window changes.</summary>
    public PlayArea Area { get; set; } = PlayArea.Fit(DesktopApp.Width, DesktopApp.Height);

    /// <summary>The mouse in window pixels, for what is drawn over the whole window.</summary>
    public static Vector2 Window => Raylib.GetMousePosition();

    public Vector2 Position => Blocked ? new Vector2(-10000f, -10000f) : Area.ToArea(Window);

    public bool PrimaryDown
    {
        get
        {
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (down && !_wasDown) _held = Area.Contains(Window);
            if (!down) _held = false;
            _wasDown = down;
            return !Blocked && _held;
        }
    }

    /// <summary>Set by overlays drawn over the game.</summary>
    public bool Blocked { get; set; }
}
