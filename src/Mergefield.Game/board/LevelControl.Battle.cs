using System.Numerics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;
using Mergefield.Engine.UI;
using Mergefield.Game.Combat;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Board;

public sealed partial class LevelControl
{
    // Fitted to our field in the portrait window: the far enemy row's bars sit just under the top bar, the board's
    // back row just above the reinforcement button, and the camera stands far enough behind the board that the rear fighters
    // are seen from the side as well as from above.
    public static readonly Vector3 BattleCameraPosition = new(0f, 14.8f, -16.2f);
    public static readonly Vector3 BattleCameraEuler = new(44f, 0f, 0f);

    public void StartBattle()
    {
        if (!tutorial.CompleteTutorial())
        {
            Notice("Follow the hand instructions", false);
            return;
        }
        if (allies.Count == 0)
        {
            Notice("Drop an ally", false);
            return;
        }
        // The half second of a merge is the player's to watch; its new grade's popup would open over the fight.
        if (MergeBeatPlaying) return;
        grid.EndDrag();
        battleStarted = true;
        SoundControl.Play(static s => s.fight);
        _playWinBurst ??= PlayWinBurst;
        foreach (var a in allies.ToArray()) a.StartAttack();
        foreach (var e in enemies.ToArray()) e.StartAttack();
        start_ui.SetActive(false);
        btn_ally_in_battle?.SetActive(true);
        grid.StartFight();
        foreach (var t in traps)
            if (t.GameObject.ActiveSelf) t.StartFight();

        var cam = World.MainCamera;
        if (cam is not null)
        {
            cam.Transform.TweenMove(BattleCameraPosition, 1f);
            cam.Transform.TweenRotate(BattleCameraEuler, 1f);
        }
        UIController.instace?.HideBtnDelete();
        btn_delete.SetActive(false);

        foreach (var a in allies) ally_hp += a.hp;
        foreach (var e in enemies) enemy_hp += e.hp;
        current_ally_hp = ally_hp;
        current_enemy_hp = enemy_hp;
        // Room for every fall of the fight (reinforcements take free cells), so none grows a list mid-battle.
        allies_dead.EnsureCapacity(allies_dead.Count + Board.BoardLimits.CellCount);
        enemies_dead.EnsureCapacity(enemies_dead.Count + enemies.Count);
        // A thrown arrow flies from the scene's root: room for every arrow of the fight, and as many for reinforcements.
        int arrows = 0;
        foreach (var a in allies) arrows += a.throw_objects.Length;
        foreach (var e in enemies) arrows += e.throw_objects.Length;
        GameObject.Scene.MakeRoomForRoots(2 * arrows);
        // Spares for the most the fight can tween at once: the board's and the last fight's held tweens took some
        // that never came back, and a fight busier than the last would make the rest.
        _fightTweens.Clear();
        // The camera's move and turn, and each side's bar drain (replaced at each hit).
        _fightTweens.Move += 1;
        _fightTweens.Rotate += 1;
        _fightTweens.Fill += 4;
        _fightTweens.Tweens += 6;
        foreach (var a in allies) a.CountTweens(_fightTweens);
        foreach (var e in enemies) e.CountTweens(_fightTweens);
        World.Tweens.KeepSpares(_fightTweens);
        // Each hit on an enemy starts a count of the coin panel, and a coin text it may hold back (one per enemy
        // at a time is kept ready): spares for the hits of two frames in a row, and for the count they overtake.
        int counts = 2 * HitsAtOnceOnEnemies() + 1;
        UIController.instace?.PanelMoney?.KeepCounts(counts);
        World.Routines.KeepSpares(counts + enemies.Count);
    }

    /// <summary>The most blows the allies can land in one frame: each animal's bite, each projectile in flight, each long reach.</summary>
    private int HitsAtOnceOnEnemies()
    {
        int hits = 0;
        foreach (var a in allies)
            hits += a.animalType == animal_type.animal ? 1 : a.is_long_hand ? 1 : a.throw_objects.Length;
        // Reinforcements take the free cells: an animal each.
        return hits + Board.BoardLimits.CellCount - allies.Count;
    }

    private readonly TweenNeeds _fightTweens = new();

    /// <summary>A fighter that joins a fight under way brings spares for its own tweens.</summary>
    private void KeepTweensFor(Fighter joining)
    {
        joining.CountTweens(_fightTweens);
        World.Tweens.KeepSpares(_fightTweens);
    }

    /// <summary>Set once the start button has started the fight.</summary>
    private bool battleStarted;

    /// <summary>
    /// A fighter placed in the frame the battle started registers a frame later than the rest: it starts then and
    /// counts as part of the starting team, instead of standing by with no health, never hit.
    /// </summary>
    private void JoinLate(Ally ally)
    {
        ally.StartAttack();
        KeepTweensFor(ally);
        if (winstatus != winstatus.none) return;
        ally_hp += ally.hp;
        current_ally_hp += ally.hp;
    }

    protected override void Update()
    {
        life_time += World.Time.DeltaTime;
        if (tutorial is not null && life_time > (cur_level <= LevelRules.LastTutorial ? 2f : 0.5f))
            btn_start.SetActive(tutorial.CompleteTutorial());
    }

    public void UpdateAllyHp(long damage)
    {
        if (winstatus != winstatus.none) return;
        current_ally_hp -= damage;
        img_ally_hp.TweenFill(SideFill(current_ally_hp, ally_hp), 0.2f).Release();
    }

    public void UpdateEnemyHp(long damage)
    {
        if (winstatus != winstatus.none) return;
        current_enemy_hp -= damage;
        img_enemy_hp.TweenFill(SideFill(current_enemy_hp, enemy_hp), 0.2f).Release();
    }

    /// <summary>Remaining over full health in single precision; below zero shows as empty. No total yet (a hit before the
    /// battle took its totals) reads as empty rather than as a division by zero.</summary>
    private static float SideFill(long current, long total) => total > 0 ? (float)current / (float)total : 0f;

    // The calls that end a fight, made with the level (the burst's when the fight starts) so that the frame that
    // decides it makes none.
    private readonly Action _showLoss = ShowLoss, _showWin = ShowWin;
    private Action? _playWinBurst;

    private static void ShowLoss()
    {
        UIController.instace?.WinPopup?.Show(false);
        SoundControl.Play(static s => s.lose);
    }

    private void PlayWinBurst() => win_par?.Play();

    private static void ShowWin()
    {
        UIController.instace?.WinPopup?.Show(true);
        SoundControl.Play(static s => s.win);
    }

    public void RemoveAlly(Ally ally, bool isDead)
    {
        allies.Remove(ally);
        if (winstatus == winstatus.none && allies.Count == 0)
        {
            winstatus = winstatus.lose;
            btn_ally_in_battle?.SetActive(false);
            foreach (var e in enemies) e.Victory();
            World.Tweens.Kill(img_ally_hp); // a drain still running must not refill the emptied bar
            img_ally_hp.FillAmount = 0f;
            World.Tweens.DelayedCall(2.5f, _showLoss);
        }
        if (isDead) allies_dead.Add(ally);
    }

    public void RemoveEnemy(Enemy enemy, bool isDead)
    {
        enemies.Remove(enemy);
        if (winstatus == winstatus.none && enemies.Count == 0)
        {
            winstatus = winstatus.win;
            btn_ally_in_battle?.SetActive(false);
            foreach (var a in allies) a.Victory();
            World.Tweens.Kill(img_enemy_hp);
            img_enemy_hp.FillAmount = 0f;
            World.Tweens.DelayedCall(0.5f, _playWinBurst ??= PlayWinBurst);
            World.Tweens.DelayedCall(2.5f, _showWin);
        }
        if (isDead) enemies_dead.Add(enemy);
    }

    /// <summary>
    /// A rewarded advert drops one more e1 animal into the fight; a dead ally's cell stays taken. With no cell left
    /// the player is told so instead of watching an advert that could give nothing. Once the battle is decided (also
    /// while its advert plays) no one joins: an idle fighter would only be added to the saved team.
    /// </summary>
    public void AddAllyInBattle()
    {
        if (BattleDecided) return;
        var free = FreeCells(includeDead: true);
        if (free.Count == 0)
        {
            Notice(BoardFullNotice, false);
            return;
        }
        SpawnForAdvert(free, animal_type.animal, startAtk: true, "buy_ally_in_battle", wanted: () => !BattleDecided);
    }

    private bool BattleDecided => winstatus != winstatus.none;

    public const string BoardFullNotice = "The board is full!";
}
