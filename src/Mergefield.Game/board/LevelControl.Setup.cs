/*
 * Builds the board for one level and tracks which cells are occupied. LoadLevel, run once the grid
 * has been found, restores traps and team from the profile, spawns the enemies and hands the buy
 * buttons to the tutorial. SpawnAlly creates a fighter and holds it in _arriving until AddAlly
 * moves it to allies; Taken and FreeCells read both lists, so a cell is occupied from the moment
 * of the spawn. currentTeam and currentTrap mirror the saved records, so a spawn that must persist
 * is written there too.
 */
using System.Numerics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Combat;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Board;

public sealed partial class LevelControl
{
    public void LoadLevel(int level)
    {
        coin = 0;
        // The parameter is the zero-based index into the level table, while cur_level counts from
        // one and is what the LevelRules checks below compare.
        cur_level = level + 1;

        if (cur_level <= LevelRules.DeleteHintHiddenThrough) UIController.instace?.HideBtnDelete();
        btn_delete.SetActive(cur_level >= LevelRules.DeleteFrom);

        // Three levels share a map and the last map takes the rest: levels 0 to 2 give 0, 3 to 5
        // give 1, 30 and above give 10.
        int map_index = Math.Clamp(level / 3, 0, 10);

        new_map_progress.SetActive(cur_level >= LevelRules.MapProgressFrom);
        var progress = new_map_progress.Transform;
        for (int i = 1; i < progress.ChildCount; i++) progress.GetChild(i).GameObject.SetActive(cur_level < LevelRules.MapStepsBefore);

        for (int i = 0; i < level_nodes.Count; i++)
        {
            var node = level_nodes[i];
            // The row starts over every ten levels: cur_level 7 shows the marks of nodes 0 to 7,
            // cur_level 10 only that of node 0.
            if (node.ChildCount > 0) node.GetChild(0).GameObject.SetActive(i <= cur_level % 10);
        }

        levelobj.Reload(map_index);
        winstatus = winstatus.none;

        // Traps come first because UpdatePrice reads currentTrap.levels; prices come before the
        // team because RestoreTeam's start-hint branches leave without computing them.
        RestoreTraps();
        UpdatePrice();
        RestoreTeam();
        SpawnEnemies(level);

        tutorial.SetBtns(buy_human, notbuy_human, buy_animal, notbuy_animal);
        tutorial.LoadLevel(level);

        // Placed after the tutorial calls so that a saved team of 15 ends with the buy buttons
        // hidden, whatever those calls switched.
        if (currentTeam.positions.Count == 15) deactiveIfAllPositionFilled();
    }

    private void RestoreTraps()
    {
        currentTrap = TeamRecords.ParseTraps(Profile.current_trap, World.Log, World.Prefs, out _);
        for (int i = 0; i < currentTrap.levels.Count && i < traps.Count; i++)
        {
            traps[i].GameObject.SetActive(true);
            // The clamp keeps t - 1 within rows 0 to 5 of the damage table; a stored level of 0
            // would fight as 1 while currentTrap keeps its 0.
            int t = Math.Clamp(currentTrap.levels[i], 1, 6);
            traps[i].SetDamage(t, animal_level_data.human_levels[t - 1].damage);
        }
    }

    /// <summary>
    /// No saved text means a new game with one e1 animal on cell 2. Otherwise the saved entries are
    /// spawned, and a replacement is given only if entries were dropped and none is left; a team
    /// that was simply saved empty stays empty.
    /// </summary>
    private void RestoreTeam()
    {
        string saved = Profile.current_team;
        if (string.IsNullOrEmpty(saved))
        {
            currentTeam = new current_team();
            using var save = Profile.Transaction();
            SpawnAlly(grid.grids[2], evolution.e1, animal_type.animal, addToCached: true, startAtk: false, is_merge: false);
            ApplyStartPanelHint();
            return;
        }

        currentTeam = TeamRecords.ParseTeam(saved, World.Log, World.Prefs, out string? dropped);
        // The entries are already in the list being walked, hence addToCached: false: adding would
        // change the list during its own enumeration, which throws, and would raise the spawn
        // counters on each load.
        foreach (var p in currentTeam.positions)
            SpawnAlly(grid.grids[p.index_pos], p.evolution, p.type, addToCached: false, startAtk: false, is_merge: false);
        if (currentTeam.positions.Count == 0 && dropped is not null)
        {
            // Nothing of the saved team could be read: without a fighter (and often without coins) there is no game.
            using (Profile.Transaction())
                SpawnAlly(grid.grids[2], evolution.e1, animal_type.animal, addToCached: true, startAtk: false, is_merge: false);
            // The replacement raised animal_spawn_count, so the prices LoadLevel computed earlier
            // are out of date.
            UpdatePrice();
            return;
        }

        if (currentTeam.positions.Count == 1 && currentTeam.positions[0].evolution == evolution.e1 && Profile.long_coin == 0)
            ApplyStartPanelHint();
        else
            UpdatePrice();
    }

    private void SpawnEnemies(int level)
    {
        // Enemies take their places in table order, and an entry of neither type is skipped
        // without using one. The index must be in range, which PlayableLevel sees to.
        var list = level_data.levels[level].enemies;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            Prefab template;
            if (e.animal_type == animal_type.animal) template = enemy_animal_evolutions[(int)e.evolution];
            else if (e.animal_type == animal_type.human) template = enemy_human_evolutions[(int)e.evolution];
            else continue;
            var enemy = levelobj.Spawn(template);
            if (enemy is null) break; // no slot left: the level table promises this never happens
            enemy.GetComponent<Enemy>()!.SetData(animal_level_data.getData(e.animal_type, e.evolution));
        }
    }

    /// <summary>Of the start panel's children, shows the first and hides the rest, leaving the last two alone.</summary>
    private void ApplyStartPanelHint()
    {
        var t = start_ui.Transform;
        for (int i = 0; i < t.ChildCount - 2; i++) t.GetChild(i).GameObject.SetActive(i == 0);
    }

    /// <summary>
    /// With addToCached the fighter is also recorded in the saved team and raises its kind's spawn
    /// counter, which feeds the price; merges pass true as well, so they count as spawns.
    /// </summary>
    public Ally SpawnAlly(Transform grid, evolution evolution, animal_type animalType, bool addToCached, bool startAtk, bool is_merge)
    {
        SoundControl.Play(static s => s.spawn);

        var template = animalType != animal_type.animal ? human_evolutions[(int)evolution] : animal_evolutions[(int)evolution];
        var go = template.Instantiate(World, grid.Position, Quaternion.Identity);
        var ally = go.GetComponent<Ally>()!;
        ally.SetData(animal_level_data.getData(animalType, evolution), is_merge);
        ally.grid = grid;
        _arriving.Add(ally);
        if (startAtk) ally.StartAttack();

        if (addToCached)
        {
            currentTeam.positions.Add(new team_position { type = animalType, evolution = evolution, index_pos = CellIndex(grid) });
            SaveTeam();
            if (animalType != animal_type.animal) Profile.human_spawn_count += 1;
            else Profile.animal_spawn_count += 1;
        }
        return ally;
    }

    /// <summary>
    /// Registers a fighter made by SpawnAlly. It leaves _arriving and enters allies in the same
    /// call, so its cell does not look free in between.
    /// </summary>
    public void AddAlly(Ally ally)
    {
        _arriving.Remove(ally);
        allies.Add(ally);
        UIController.instace?.ValidateBtnDelete();
        if (_battleStarted && !ally.start_attack && ally.World == World) JoinLate(ally);
        else if (_battleStarted && winstatus == winstatus.none)
        {
            // A reinforcement fights from its first frame: the side's bar counts it as the side's own.
            ally_hp += ally.hp;
            // Total and current hp grow by the same amount, so damage already taken stays: 300 of
            // 400 becomes 400 of 500 with a 100 hp newcomer.
            current_ally_hp += ally.hp;
            img_ally_hp.TweenFill(SideFill(current_ally_hp, ally_hp), 0.2f).Release();
        }
    }

    public void AddEnemy(Enemy enemy) => enemies.Add(enemy);

    /// <summary>
    /// UpdateButtonBuy undoes this. Purchases call it themselves when they fill the last cell,
    /// because their UpdatePrice runs before the new fighter holds that cell.
    /// </summary>
    public void deactiveIfAllPositionFilled()
    {
        buy_animal.SetActive(false);
        notbuy_animal.SetActive(false);
        buy_human.SetActive(false);
        notbuy_human.SetActive(false);
        buy_animal2.SetActive(false);
        buy_human2.SetActive(false);
        txt_all_positio_filled.SetActive(true);
    }

    /// <summary>
    /// Fighters made on a cell that have not registered yet (a fighter registers a frame after its first): their
    /// cells are taken, or a purchase right after a merge or another purchase could put two fighters on one cell.
    /// </summary>
    private readonly List<Ally> _arriving = new();

    /// <summary>Whether a registered or an arriving ally stands on the cell.</summary>
    private bool Taken(Transform cell)
    {
        foreach (var a in allies) if (a.grid == cell) return true;
        // A fighter destroyed before it registered is still listed here, so the IsAlive test is
        // what gives its cell back.
        foreach (var a in _arriving) if (a.IsAlive && a.grid == cell) return true;
        return false;
    }

    /// <summary>Cells on which no registered or arriving ally stands (and, when asked, no dead ally either).</summary>
    private List<Transform> FreeCells(bool includeDead = false)
    {
        // The result is a new list and does not follow later changes; SpawnForAdvert holds on to
        // one while the advert plays.
        var free = new List<Transform>(grid.grids.Length);
        foreach (var cell in grid.grids)
        {
            bool taken = Taken(cell);
            if (!taken && includeDead)
                foreach (var a in allies_dead) if (a.grid == cell) { taken = true; break; }
            if (!taken) free.Add(cell);
        }
        return free;
    }
}
