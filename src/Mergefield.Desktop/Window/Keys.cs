using Mergefield.Desktop.Ads;
using Mergefield.Engine.Hosting;
using Raylib_cs;

namespace Mergefield.Desktop.Window;

/// <summary>
/// Reads the game's keys between frames. An open advert comes first: Escape closes it as its X would, Space or Enter
/// closes it once its countdown has run out (so a key held down cannot throw a reward away). Otherwise the keys go
/// to <see cref="GameKeys"/>.
/// </summary>
internal static class Keys
{
    public static void Poll(World world, HouseAdPresenter advert, KeyPresses keys)
    {
        bool escape = keys.Has(KeyboardKey.Escape);
        // Alt+Enter is the fullscreen key, never the game's Enter.
        bool main = keys.Has(KeyboardKey.Space) || keys.Enter;
        if (advert.IsShowing)
        {
            if (escape || (main && advert.Remaining <= 0f)) advert.Close();
            return;
        }
        string? pressed = escape ? GameKeys.CloseTop(world) : main ? GameKeys.PressMain(world) : null;
        if (escape || main) world.Log.Info($"keys: {(escape ? "Escape" : "main action")} pressed {pressed ?? "nothing"}");
        if (keys.Has(KeyboardKey.M)) GameKeys.ToggleSound();
    }
}
