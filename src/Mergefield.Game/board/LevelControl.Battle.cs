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
        _battleStarted = true;
        SoundControl.Play(static s => s.fight);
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
    }

    /// <summary>
    /// The fight's moments so far: a fighter arriving or starting to fight, a near attack or a strike starting, a
    /// throw or a long reach going out, a hit (with its fall, coins and sounds). Whatever a fight makes afresh (a
    /// routine, a wait, a call for later) it makes at one of them; the frames between allocate nothing.
    /// </summary>
    public int BattleMoments { get; private set; }

    /// <summary>Counts one moment of the fight in the current level, if there is one.</summary>
    public static void CountMoment()
    {
        if (instance is { } control) control.BattleMoments++;
    }

    /// <summary>Set once the start button has started the fight.</summary>
    private bool _battleStarted;

    /// <summary>True from the start of the fight until it is decided.</summary>
    public bool Fighting => _battleStarted && winstatus == winstatus.none;

    /// <summary>
    /// A fighter placed in the frame the battle started registers a frame later than the rest: it starts then and
    /// counts as part of the starting team, instead of standing by with no health, never hit.
    /// </summary>
    private void JoinLate(Ally ally)
    {
        ally.StartAttack();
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
            World.Tweens.DelayedCall(2.5f, ShowLoss);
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
            World.Tweens.DelayedCall(0.5f, PlayWinBurst);
            World.Tweens.DelayedCall(2.5f, ShowWin);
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
