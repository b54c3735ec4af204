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
    public static void Poll(World world, HouseAdPresenter advert)
    {
        bool escape = Raylib.IsKeyPressed(KeyboardKey.Escape);
        // Alt+Enter is the fullscreen key.
        bool main = Raylib.IsKeyPressed(KeyboardKey.Space)
                    || (!WindowHost.AltHeld && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)));
        if (advert.IsShowing)
        {
            if (escape || (main && advert.Remaining <= 0f)) advert.Close();
            return;
        }
        if (escape) GameKeys.CloseTop(world);
        else if (main) GameKeys.PressMain(world);
        if (Raylib.IsKeyPressed(KeyboardKey.M)) GameKeys.ToggleSound();
    }
}
