using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Meta;

namespace Mergefield.Simulation;

/// <summary>
/// A player's hand on the screen: it presses, drags and lets go at the screen point of a button, a cell or a
/// fighter, through the same pointer and hit tests as a player's. So it can press only what is shown and not covered,
/// move a fighter only where the board lets go of it, and delete only with the delete button. Between actions the
/// hand is lifted off the screen, as a finger is: nothing is hovered.
/// </summary>
internal sealed class Hands(IPlaySeat seat)
{
    public const int Cells = 15;

    public World World => seat.World;

    /// <summary>Steps taken so far, the hand's own and those it waited.</summary>
    public long Steps { get; private set; }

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

    /// <summary>
    /// One step of the world, as the eyes see it: an advert that has run to the end is closed with its own button
    /// (the window's; the headless advert closes itself).
    /// </summary>
    public void Step()
    {
        if (seat.Advert.IsShowing && seat.Advert.CloseButton is { } close) Tap(close);
        else StepOnce();
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds; fails after the frame limit so a stuck game cannot hang the bot.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new TimeoutException($"level {LevelControl.instance?.cur_level}: {what} not within {maxFrames / 60} s");
    }

    private void StepOnce()
    {
        seat.Step();
        Steps++;
    }

    /// <summary>Drags <paramref name="held"/> onto <paramref name="target"/>'s cell, where the board merges an equal pair.</summary>
    public bool Merge(Ally target, Ally held) => Drag(held, ScreenOf(target.grid!.Position));

    /// <summary>Drags a fighter onto an empty cell.</summary>
    public bool Move(Ally ally, int cell) => Drag(ally, ScreenOf(Control.grid.grids[cell].Position));

    /// <summary>Deletes a fighter as a player does: the delete button, the fighter, then the popup's confirm button.</summary>
    public bool Delete(Ally ally)
    {
        var button = Control.btn_delete.Transform.Find("delete")?.GameObject;
        if (!Press(button)) return false;
        if (!Ui.deleting.ActiveInHierarchy) return false;
        Tap(PickPoint(ally));
        if (Ui.DeletePopup is not { } popup || !Shown(popup.GameObject)) return false;
        StepUntil(() => popup.main.LocalScale.X >= 1f, 60, "the delete popup grown in");
        return Press(popup, "btn_confirm");
    }

    /// <summary>Presses the shown button of that name in the loaded scenes; false when there is none or something covers it.</summary>
    public bool Press(string name) => Press(World.Scenes.Find(name));

    /// <summary>Presses the shown button of that name under a popup; false when there is none or something covers it.</summary>
    public bool Press(Component under, string name) => Press(under.Transform.Find(name)?.GameObject);

    /// <summary>Presses a button at its centre; false when it is not shown, not interactable, or another graphic lies over it there.</summary>
    public bool Press(GameObject? go)
    {
        var button = go?.GetComponent<Button>();
        if (button is null || !Shown(go) || !button.IsInteractable()) return false;
        var at = World.Ui.GetScreenRect(go!.Rect()).Center;
        if (World.Ui.TargetAt(at) != button) return false;
        Tap(at);
        return true;
    }

    /// <summary>
    /// Presses an advert button and sits through the advert, as a player does: nothing else is pressed until it has
    /// shown and closed (or failed to come) and its reward has arrived. False when the button is not there.
    /// </summary>
    public bool WatchAdvert(string button) => WatchAdvert(World.Scenes.Find(button));

    public bool WatchAdvert(GameObject? button)
    {
        var advert = seat.Advert;
        int opened = advert.Opened;
        if (!Press(button)) return false;
        // An advert that does not come within the bound has failed to load; one that came is sat through to its end.
        int frames = 0;
        for (; frames < AdvertComesFrames && advert.Opened == opened; frames++) Step();
        for (; frames < AdvertBoundFrames && advert.IsShowing; frames++) Step();
        if (advert.IsShowing) throw new TimeoutException($"level {LevelControl.instance?.cur_level}: the advert did not close within {AdvertBoundFrames / 60} s");
        StepFrames(3);
        return true;
    }

    private const int AdvertComesFrames = 60 * 10, AdvertBoundFrames = 60 * 60;

    /// <summary>A finger down and up at a screen point: one step pressed, the next released.</summary>
    public void Tap(Vector2 at)
    {
        var hand = seat.Hand;
        hand.Present = true;
        hand.MoveTo(at);
        hand.Press();
        StepOnce();
        hand.Release();
        StepOnce();
        hand.Present = false;
    }

    /// <summary>
    /// Presses a fighter, carries it to a screen point and lets go there; the board decides what the release does.
    /// False when the press did not pick the fighter up (something covers it).
    /// </summary>
    private bool Drag(Ally ally, Vector2 to)
    {
        var hand = seat.Hand;
        hand.Present = true;
        hand.MoveTo(PickPoint(ally));
        hand.Press();
        StepOnce();
        bool picked = Ally.current == ally;
        if (picked)
        {
            hand.MoveTo(to);
            StepOnce();
        }
        hand.Release();
        StepOnce();
        hand.Present = false;
        return picked;
    }

    /// <summary>
    /// Where a player presses a fighter: on a part of it that shows, the lowest of a few points up its body where
    /// the pointer's ray meets this fighter first (a fighter in the row in front may hide its feet) and no
    /// interface lies over it. Its feet when nothing of it shows; the press then picks up nothing.
    /// </summary>
    private Vector2 PickPoint(Ally ally)
    {
        var feet = ally.Transform.Position;
        var camera = World.MainCamera!;
        foreach (float height in PickHeights)
        {
            var at = ScreenOf(feet + new Vector3(0, height, 0));
            if (World.Physics.Raycast(camera.ScreenPointToRay(at), out var hit) && hit.Collider!.GameObject == ally.GameObject && !World.Ui.IsPointerOver(at))
                return at;
        }
        return ScreenOf(feet);
    }

    private static readonly float[] PickHeights = [0.6f, 0.9f, 1.2f, 1.5f, 1.8f, 2.1f, 2.4f, 0.3f];

    private Vector2 ScreenOf(Vector3 world)
    {
        var p = World.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
