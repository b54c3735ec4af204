using Raylib_cs;

namespace Mergefield.Desktop.Window;

/// <summary>
/// The keys pressed since the last frame, from the window's queue of presses: a tap that goes down and up between two
/// frames (easy on a slow machine) still counts, where the key's state alone would show it up both times.
/// </summary>
internal sealed class KeyPresses
{
    private readonly HashSet<KeyboardKey> _pressed = new();

    /// <summary>Once a frame, before anything asks.</summary>
    public void Take()
    {
        _pressed.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)key);
    }

    public bool Has(KeyboardKey key) => _pressed.Contains(key);

    public bool Enter => Has(KeyboardKey.Enter) || Has(KeyboardKey.KpEnter);
}
