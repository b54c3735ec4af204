using System.Numerics;
using Mergefield.Engine.Input;
using Raylib_cs;

namespace Mergefield.Desktop.Platform;

/// <summary>The mouse as the game's pointer. While something modal (a house advert) owns the screen the game sees no presses.</summary>
internal sealed class MousePointer : IPointerSource
{
    public Vector2 Position => Blocked ? new Vector2(-10000f, -10000f) : Raylib.GetMousePosition();
    public bool PrimaryDown => !Blocked && Raylib.IsMouseButtonDown(MouseButton.Left);

    /// <summary>Set by overlays drawn over the game.</summary>
    public bool Blocked { get; set; }
}
