using Mergefield.Desktop.Ads;
using Mergefield.Desktop.Replays;
using Mergefield.Engine.Hosting;
using Raylib_cs;

namespace Mergefield.Desktop.Window;

/// <summary>
/// Reads the game's keys between frames; they act just before the next step. An open advert comes first: Escape closes it as its X would, Space or Enter
/// closes it once its countdown has run out (so a key held down cannot throw a reward away). Otherwise the keys go
/// to <see cref="GameKeys"/>.
/// </summary>
internal static class Keys
{
    public static void Poll(World world, HouseAdPresenter advert, KeyPresses keys) => Apply(world, advert, Read(keys));

    /// <summary>The frame's presses as the game's actions.</summary>
    public static KeyActions Read(KeyPresses keys)
    {
        var actions = KeyActions.None;
        if (keys.Has(KeyboardKey.Escape)) actions |= KeyActions.Escape;
        // Alt+Enter is the fullscreen key, never the game's Enter.
        if (keys.Has(KeyboardKey.Space) || keys.Enter) actions |= KeyActions.Main;
        if (keys.Has(KeyboardKey.M)) actions |= KeyActions.Sound;
        return actions;
    }

    /// <summary>Acts on the world as the keys asked, just before a step.</summary>
    public static void Apply(World world, HouseAdPresenter advert, KeyActions actions)
    {
        bool escape = actions.HasFlag(KeyActions.Escape), main = actions.HasFlag(KeyActions.Main);
        if (advert.IsShowing)
        {
            if (escape || (main && advert.Remaining <= 0f)) advert.Close();
            return;
        }
        string? pressed = escape ? GameKeys.CloseTop(world) : main ? GameKeys.PressMain(world) : null;
        if (escape || main) world.Log.Info($"keys: {(escape ? "Escape" : "main action")} pressed {pressed ?? "nothing"}");
        if (actions.HasFlag(KeyActions.Sound)) GameKeys.ToggleSound();
    }
}
