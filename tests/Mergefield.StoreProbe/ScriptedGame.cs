using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Mergefield.Game;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Meta;

namespace Mergefield.StoreProbe;

/// <summary>
/// The real game, headless, on the real store, played by a script: buys of every kind, a trap and its upgrade,
/// a merge, a move, a delete, and a battle through to the next level. Prints "commit W DUMP ." after each commit
/// (W = writes so far), "action NAME COMMITS" after each scripted action, and "done" at the end.
/// </summary>
internal static class ScriptedGame
{
    private static readonly DateTime Today = new(2026, 1, 10, 12, 0, 0);

    public static int RunScript(string db, int stopBeforeWrite)
    {
        var (host, store) = Boot(db, stopBeforeWrite, seed: 7);
        Act(host, store, "buy_animal", () => Control.BuyAnimal());
        Act(host, store, "buy_animal", () => Control.BuyAnimal());
        Act(host, store, "buy_human", () => Control.BuyBow());
        Act(host, store, "buy_trap", () => Control.BuyTrap());
        Act(host, store, "upgrade_trap", () => Control.UpgradeTrap());
        Act(host, store, "buy_animal2", () => Control.BuyAnimal2());
        Act(host, store, "buy_human2", () => Control.BuyBow2());
        Battle(host, store);
        Act(host, store, "buy_animal", () => Control.BuyAnimal());
        Act(host, store, "merge", () => Merge(host));
        Act(host, store, "move", () => Move(host));
        Act(host, store, "delete", () => Control.RemoveAlly(Control.allies[^1]));
        Console.Out.WriteLine("done");
        return 0;
    }

    public static int RunRandom(string db, int seed)
    {
        var (host, store) = Boot(db, 0, seed);
        var random = new Random(seed);
        while (true)
        {
            int pick = random.Next(10);
            switch (pick)
            {
                case 0 or 1: Control.BuyAnimal(); break;
                case 2: Control.BuyBow(); break;
                case 3: Control.BuyTrap(); break;
                case 4: Control.UpgradeTrap(); break;
                case 5: Merge(host); break;
                case 6: Move(host); break;
                case 7: if (Control.allies.Count > 1) Control.RemoveAlly(Control.allies[^1]); break;
                default: Battle(host, store); break;
            }
            host.StepFrames(2);
        }
    }

    private static LevelControl Control => LevelControl.instance!;

    private static (HeadlessHost, WatchedStore) Boot(string db, int stopBeforeWrite, int seed)
    {
        var log = new Log(line => Console.Error.WriteLine(line));
        var disk = new SqlitePreferenceStore(db, log);
        if (!disk.HasKey("long_coin"))
        {
            // A rich player past the tutorial, so that every kind of purchase is offered.
            disk.SetString("long_coin", "50000000");
            disk.SetInt("level_unlock", 6);
        }
        var store = new WatchedStore(disk, stopBeforeWrite, ProfileDump.ReadFile(db));
        Console.Out.WriteLine($"opened {ProfileDump.Encode(ProfileDump.ReadFile(db))}");
        var device = new DeviceInfo { IsDevelopmentBuild = true, Now = () => Today };
        var host = new HeadlessHost(seed, store, device);
        GameBootstrap.Start(host.World);
        WaitForLevel(host, null);
        host.StepSeconds(1.5f); // the daily login check runs one second in
        return (host, store);
    }

    private static void WaitForLevel(HeadlessHost host, LevelControl? previous)
    {
        host.StepUntil(() => LevelControl.instance is { cur_level: > 0 } c && c != previous && c.IsAlive, 60 * 20);
        host.StepFrames(3);
    }

    private static void Act(HeadlessHost host, WatchedStore store, string name, Action action)
    {
        int before = store.Commits;
        action();
        host.StepFrames(3); // new fighters register with the board a frame after they are made
        Console.Out.WriteLine($"action {name} {store.Commits - before}");
    }

    private static void Merge(HeadlessHost host)
    {
        // Small fighters first: a tall one in front can take the press meant for the one behind it.
        foreach (var a in Control.allies.OrderBy(x => x.evolution).ToList())
        {
            var b = Control.allies.Find(o => o != a && o.animalType == a.animalType && o.evolution == a.evolution);
            if (b is null || b.grid is null) continue;
            int count = Control.allies.Count;
            Drag(host, a, b.grid.Position);
            // A new evolution opens its popup over the board; the player closes it.
            if (UIController.instace!.NewLevelPopup is { } popup && popup.GameObject.ActiveSelf) popup.Hide();
            host.StepFrames(3);
            if (Control.allies.Count < count) return;
        }
    }

    private static void Move(HeadlessHost host)
    {
        var taken = Control.allies.Select(a => a.grid).ToHashSet();
        var free = Control.grid.grids.FirstOrDefault(c => !taken.Contains(c));
        if (free is null || Control.allies.Count == 0) return;
        Drag(host, Control.allies[0], free.Position);
    }

    /// <summary>Presses on a fighter, drags it across the board and lets go over the target, as a player would.</summary>
    private static void Drag(HeadlessHost host, Ally ally, Vector3 target)
    {
        var cam = host.World.MainCamera!;
        Vector2 Screen(Vector3 w)
        {
            var p = cam.WorldToScreenPoint(w);
            return new Vector2(p.X, p.Y);
        }
        var from = Screen(ally.Transform.Position + new Vector3(0, 0.6f, 0));
        var to = Screen(target);
        var pointer = host.Pointer;
        pointer.MoveTo(from);
        host.Step();
        pointer.Press();
        host.Step();
        for (int i = 1; i <= 8; i++)
        {
            pointer.MoveTo(Vector2.Lerp(from, to, i / 8f));
            host.Step();
        }
        pointer.Release();
        host.StepFrames(3);
    }

    /// <summary>The battle to its end, then the result popup's next button and the next level's set-up.</summary>
    private static void Battle(HeadlessHost host, WatchedStore store)
    {
        var control = Control;
        if (control.allies.Count == 0) return;
        int before = store.Commits;
        control.StartBattle();
        try
        {
            host.StepUntil(() => UIController.instace?.WinPopup is { } p && p.GameObject.ActiveSelf, 60 * 120);
        }
        catch (TimeoutException)
        {
            Console.Error.WriteLine($"battle stuck: {control.winstatus} allies {control.allies.Count} enemies {control.enemies.Count} start_ui {control.start_ui.ActiveSelf} notice {UIController.instace?.NotiPopup?.txtNoti.Content}");
            throw;
        }
        int hits = store.Commits - before;
        host.StepSeconds(1f);
        ((WinPopup)UIController.instace!.WinPopup!).Next();
        before = store.Commits;
        WaitForLevel(host, control);
        Console.Out.WriteLine($"action battle {hits}");
        Console.Out.WriteLine($"action next_level {store.Commits - before} {(WinPopup.isWin ? "win" : "lose")}");
    }
}
