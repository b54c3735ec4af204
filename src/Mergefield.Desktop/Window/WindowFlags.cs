using Raylib_cs;

namespace Mergefield.Desktop.Window;

/// <summary>What the game asks of its window before it opens; the bare window it is timed against asks the same.</summary>
internal static class WindowFlags
{
    public static ConfigFlags Opening(bool multisampling)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        return multisampling ? flags | ConfigFlags.Msaa4xHint : flags;
    }
}
