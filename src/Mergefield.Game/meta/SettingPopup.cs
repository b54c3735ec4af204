using Mergefield.Engine.Scenes;
using Mergefield.Game.Services;

namespace Mergefield.Game.Meta;

/// <summary>Sound, music and vibration toggles. Each toggle's child 0 is its "on" picture, child 1 its "off" picture.</summary>
public sealed class SettingPopup : Popup
{
    public Transform sound = null!, music = null!, vibrate = null!;

    protected override void OnEnable()
    {
        PlayClick();
        AdsAdapter.instance?.ShowBanner();
        var ui = UIController.instace;
        SetToggle(sound, ui?.sound == 1);
        SetToggle(music, ui?.music == 1);
        // Vibration is not a setting of this game.
        SetToggle(vibrate, false);
    }

    /// <summary>The values can change while the popup is open (the M key): the switches follow them.</summary>
    protected override void Update()
    {
        var ui = UIController.instace;
        if (ui is null) return;
        if (IsOn(sound) != (ui.sound == 1)) SetToggle(sound, ui.sound == 1);
        if (IsOn(music) != (ui.music == 1)) SetToggle(music, ui.music == 1);
    }

    public void Sound()
    {
        var ui = UIController.instace;
        if (ui is null) return;
        ui.sound = ui.sound != 1 ? 1 : 0;
        SetToggle(sound, ui.sound == 1);
        SoundControl.instance?.ChangeSoundVolume();
        PlayClick();
    }

    public void Music()
    {
        var ui = UIController.instace;
        if (ui is null) return;
        ui.music = ui.music != 1 ? 1 : 0;
        SetToggle(music, ui.music == 1);
        SoundControl.instance?.ChangeMusicVolume();
        PlayClick();
    }

    public void Vibrate() { }

    /// <summary>True when the toggle shows its "on" picture.</summary>
    public static bool IsOn(Transform toggle) => toggle.ChildCount > 0 && toggle.GetChild(0).GameObject.ActiveSelf;

    private static void SetToggle(Transform? toggle, bool on)
    {
        if (toggle is null || toggle.ChildCount < 2) return;
        toggle.GetChild(0).GameObject.SetActive(on);
        toggle.GetChild(1).GameObject.SetActive(!on);
    }
}
