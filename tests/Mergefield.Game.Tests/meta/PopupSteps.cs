using Mergefield.Engine.Scenes;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Meta;

/// <summary>Steps the popup tests share: end a battle, wait for the scene to come back, read the event logs.</summary>
internal static class PopupSteps
{
    public static WinPopup Win(this GameSession game) => (WinPopup)game.Ui.WinPopup!;

    /// <summary>Opens the result as the board does when a side runs out of fighters, with the battle's coins.</summary>
    public static WinPopup EndBattle(this GameSession game, bool win, long battleCoins = 0)
    {
        game.Control.coin = battleCoins;
        var popup = game.Win();
        popup.Show(win);
        game.Host.Step();
        return popup;
    }

    /// <summary>Steps until the game scene has been loaded again and its level set up.</summary>
    public static void WaitForReload(this GameSession game)
    {
        var old = game.Control;
        game.Host.StepUntil(() => Component.Alive(LevelControl.instance) && LevelControl.instance != old && LevelControl.instance!.cur_level > 0, 60 * 10);
        Assert.NotSame(old, LevelControl.instance);
        game.Host.StepFrames(3);
    }

    /// <summary>Attribution events of a name, as (parameter, value) pairs in the order they were sent.</summary>
    public static List<KeyValuePair<string, string>> Sent(this GameSession game, string eventName) =>
        game.Attribution.Events.Where(e => e.Name == eventName).Select(e => e.Values.Single()).ToList();

    public static int Interstitials(this GameSession game) => game.Presenter.Shown.Count(s => s.Format == Mergefield.Engine.Services.AdFormats.Interstitial);

    public static bool Shown(this GameObject go) => go.ActiveInHierarchy;
}
