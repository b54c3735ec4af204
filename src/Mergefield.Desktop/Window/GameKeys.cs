using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Meta;

namespace Mergefield.Desktop.Window;

/// <summary>
/// The keyboard's game actions, pressed on the same buttons the mouse presses: Space or Enter takes the main action of
/// what is on top (the open popup's Next, Claim or Close, else FIGHT), Escape closes the top popup as its close
/// button would, M turns the sound on or off. Nothing here reaches the board.
/// </summary>
public static class GameKeys
{
    /// <summary>A popup's buttons by how much each is its main action; the first one live is pressed.</summary>
    private static readonly string[] MainButtons =
        ["btn_next", "btn_next_lose_lv3", "btn_retry", "btn_claim", "btn_reward", "btn_confirm", "btn_close"];

    private const string CloseButton = "btn_close";
    private const string FightButton = "btn_start";

    /// <summary>Presses the main action of what is on top; the name of the button pressed, or null.</summary>
    public static string? PressMain(World world)
    {
        var popup = TopPopup(world);
        if (popup is not null)
        {
            foreach (var name in MainButtons)
                if (FindButton(popup.Transform, name) is { } b) return Press(b);
            return null;
        }
        var fight = world.Scenes.Find(FightButton)?.GetComponent<Button>();
        return fight is not null && fight.IsInteractable() && fight.GameObject.ActiveInHierarchy ? Press(fight) : null;
    }

    /// <summary>Closes the top popup through its close button; the name pressed, or null when it has none.</summary>
    public static string? CloseTop(World world)
    {
        var popup = TopPopup(world);
        return popup is not null && FindButton(popup.Transform, CloseButton) is { } b ? Press(b) : null;
    }

    /// <summary>Sound on or off, saved like the settings popup's toggle; true when the sound is now on.</summary>
    public static bool? ToggleSound()
    {
        var ui = UIController.instace;
        if (ui is null || !ui.IsAlive) return null;
        ui.sound = ui.sound != 1 ? 1 : 0;
        SoundControl.instance?.ChangeSoundVolume();
        return ui.sound == 1;
    }

    /// <summary>The open popup drawn last.</summary>
    public static Popup? TopPopup(World world) => ScenePopups.Top(world);

    private static Button? FindButton(Transform t, string name)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        if (t.GameObject.Name == name && t.GameObject.GetComponent<Button>() is { } b && b.IsInteractable()) return b;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindButton(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    private static string Press(Button b)
    {
        b.OnPointerDown();
        b.OnPointerUp();
        b.OnPointerClick();
        return b.GameObject.Name;
    }
}
