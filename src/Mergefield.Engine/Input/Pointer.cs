using System.Numerics;

namespace Mergefield.Engine.Input;

/// <summary>Where a host's pointer comes from: the mouse in the window, a script in tests.</summary>
public interface IPointerSource
{
    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    Vector2 Position { get; }
    bool PrimaryDown { get; }

    /// <summary>False for a host with no pointer at all: nothing lies under it and nothing is hovered.</summary>
    bool Present => true;
}

/// <summary>The pointer as the game sees it during one frame.</summary>
public sealed class Pointer
{
    private bool _wasDown;

    public Pointer(IPointerSource source) => Source = source;

    public IPointerSource Source { get; }
    public Vector2 Position { get; private set; }
    public bool Present { get; private set; } = true;
    public bool Held { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }

    internal void Sample()
    {
        Position = Source.Position;
        Present = Source.Present;
        bool down = Source.PrimaryDown;
        PressedThisFrame = down && !_wasDown;
        ReleasedThisFrame = !down && _wasDown;
        Held = down;
        _wasDown = down;
    }
}

/// <summary>A pointer driven by a test: move, press, release.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    public Vector2 Position { get; set; }
    public bool PrimaryDown { get; set; }
    public bool Present { get; set; } = true;

    public void MoveTo(float x, float y) => Position = new Vector2(x, y);
    public void MoveTo(Vector2 p) => Position = p;
    public void Press() => PrimaryDown = true;
    public void Release() => PrimaryDown = false;
}
