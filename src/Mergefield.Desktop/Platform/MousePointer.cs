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
internal sealed class MousePointer(IMouse mouse) : IPointerSource
{
    private bool _wasDown;
    private bool _held;

    public MousePointer() : this(RaylibMouse.Instance)
    {
    }

    /// <summary>The mouse behind the pointer: the player's, or the bot's hand when it plays in the window.</summary>
    public IMouse Mouse { get; } = mouse;

    /// <summary>Where the game's screen lies in the window; the host sets it whenever the window changes.</summary>
    public PlayArea Area { get; set; } = PlayArea.Fit(DesktopApp.Width, DesktopApp.Height);

    /// <summary>The mouse in window pixels, for what is drawn over the whole window.</summary>
    public Vector2 Window => Mouse.Position;

    public Vector2 Position => Blocked ? new Vector2(-10000f, -10000f) : Area.ToArea(Window);

    public bool Present => Mouse.Present;

    public bool PrimaryDown
    {
        get
        {
            bool down = Mouse.LeftDown;
            if (down && !_wasDown) _held = Area.Contains(Window);
            if (!down) _held = false;
            _wasDown = down;
            return !Blocked && _held;
        }
    }

    /// <summary>Set by overlays drawn over the game.</summary>
    public bool Blocked { get; set; }
}

/// <summary>A mouse in window pixels, origin top left.</summary>
internal interface IMouse
{
    Vector2 Position { get; }
    bool LeftDown { get; }

    /// <summary>False while nothing points at the window (a lifted finger).</summary>
    bool Present => true;
}

/// <summary>The player's mouse.</summary>
internal sealed class RaylibMouse : IMouse
{
    public static readonly RaylibMouse Instance = new();

    public Vector2 Position => Raylib.GetMousePosition();
    public bool LeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);
}

/// <summary>The bot's hand as the window's mouse: its points are the game's screen pixels, placed in the play area.</summary>
internal sealed class BotMouse : IMouse
{
    public ScriptedPointer Hand { get; } = new() { Present = false };

    /// <summary>Where the game's screen lies in the window (the pointer's area).</summary>
    public Func<PlayArea> Area { get; set; } = () => PlayArea.Fit(DesktopApp.Width, DesktopApp.Height);

    public Vector2 Position
    {
        get
        {
            var a = Area();
            return new Vector2(Hand.Position.X + a.X, Hand.Position.Y + a.Y);
        }
    }

    public bool LeftDown => Hand.PrimaryDown;
    public bool Present => Hand.Present;
}
