using Raylib_cs;

namespace Mergefield.Desktop.Window;

/// <summary>
/// The keys pressed since the last frame, from the window's queue of presses: a tap that goes down and up between two
/// frames (easy on a slow machine) still counts, where the key's state alone would show it up both times. Enter is
/// told apart by the Alt that goes with it: an Enter pressed while Alt was down (held at the last frame, or pressed
/// before it in the queue) is Alt+Enter, the fullscreen key, and never the game's Enter, however quick the chord.
/// </summary>
internal sealed class KeyPresses
{
    private readonly HashSet<KeyboardKey> _pressed = new();
    private bool _altHeld;

    /// <summary>Once a frame, before anything asks.</summary>
    public void Take() => Take(Raylib.GetKeyPressed, Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));

    /// <summary>Takes the presses from <paramref name="next"/> in the order they came (0 ends them); <paramref name="altDown"/> is Alt's state now.</summary>
    public void Take(Func<int> next, bool altDown)
    {
        _pressed.Clear();
        Enter = AltEnter = false;
        bool alt = _altHeld;
        for (int key = next(); key != 0; key = next())
        {
            var k = (KeyboardKey)key;
            _pressed.Add(k);
            if (k is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            else if (k is KeyboardKey.Enter or KeyboardKey.KpEnter)
            {
                if (alt) AltEnter = true;
                else Enter = true;
            }
        }
        _altHeld = altDown;
    }

    public bool Has(KeyboardKey key) => _pressed.Contains(key);

    /// <summary>Enter (or the keypad's) pressed on its own.</summary>
    public bool Enter { get; private set; }

    /// <summary>Enter pressed with Alt.</summary>
    public bool AltEnter { get; private set; }
}
