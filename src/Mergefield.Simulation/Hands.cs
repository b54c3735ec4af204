using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Services;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Meta;

namespace Mergefield.Simulation;

/// <summary>
/// What a player's hands can do in the loaded level: the game's own operations, each only where the screen offers
/// it (a buy button that is shown, a pair the board would merge, a button that is visible).
/// </summary>
internal sealed class Hands(HeadlessHost host)
{
    public const int Cells = 15;

    public World World => host.World;

    /// <summary>What the last battle paid (its coins and any bonus), which a player saves against.</summary>
    public long LastBattleCoins { get; set; }
    public LevelControl Control => LevelControl.instance!;
    public UIController Ui => UIController.instace!;
    public long Coins => Ui.long_coin;
    public List<Ally> Allies => Control.allies;
    public int FreeCells => Cells - Allies.Count;
    public bool BoardFull => FreeCells <= 0;

    /// <summary>The price of the cheaper e1 fighter that can still be placed, or long.MaxValue on a full board.</summary>
    public long CheaperFighterPrice => BoardFull ? long.MaxValue : Math.Min(Control.price_animal, Control.price_human);

    private readonly HashSet<string> _doneThisLevel = new();
    private LevelControl? _level;

    /// <summary>True the first time it is asked for a key in the loaded level (an advert button is watched once per level).</summary>
    public bool FirstTimeThisLevel(string key)
    {
        if (_level != Control)
        {
            _level = Control;
            _doneThisLevel.Clear();
        }
        return _doneThisLevel.Add(key);
    }

    public static bool Shown(GameObject? go) => go is { IsAlive: true, ActiveInHierarchy: true };

    public int CellOf(Ally ally) => Array.IndexOf(Control.grid.grids, ally.grid);

    /// <summary>Drops <paramref name="held"/> on <paramref name="target"/>, as the board's release merges an equal pair.</summary>
    public void Merge(Ally target, Ally held) => Control.Merge(target, held, target.animalType);

    /// <summary>Drops a fighter on an empty cell.</summary>
    public void Move(Ally ally, int cell) => Control.grid.SetAllyToGrid(ally, Control.grid.grids[cell]);

    /// <summary>Deletes a fighter through the delete popup's operation.</summary>
    public void Delete(Ally ally) => Control.RemoveAlly(ally);

    /// <summary>Presses the visible, interactable button of that name in the loaded scenes; false when there is none.</summary>
    public bool Press(string name)
    {
        var go = World.Scenes.Find(name);
        var button = go?.GetComponent<Button>();
        if (button is null || !Shown(go) || !button.IsInteractable()) return false;
        button.OnClick.Invoke();
        return true;
    }

    /// <summary>
    /// Presses an advert button and sits through the advert, as a player does: nothing else is pressed until it has
    /// shown and closed (or failed to come) and its reward has arrived. False when the button is not there.
    /// </summary>
    public bool WatchAdvert(string button)
    {
        var sdk = World.Services.Ads as HouseAdSdk;
        var presenter = sdk?.Presenter as HeadlessAdPresenter;
        int shown = presenter?.Shown.Count ?? 0;
        if (!Press(button)) return false;
        for (int frames = 0; frames < AdvertBoundFrames && sdk is not null; frames++)
        {
            if ((presenter?.Shown.Count ?? shown + 1) > shown && !sdk.IsShowingFullScreen) break;
            host.Step();
        }
        host.StepFrames(3);
        return true;
    }

    private const int AdvertBoundFrames = 60 * 10;

    /// <summary>Presses the visible button of that name under a popup; false when there is none.</summary>
    public static bool Press(Component under, string name)
    {
        var t = under.Transform.Find(name);
        var button = t?.GameObject.GetComponent<Button>();
        if (button is null || !Shown(t!.GameObject) || !button.IsInteractable()) return false;
        button.OnClick.Invoke();
        return true;
    }
}
