using Mergefield.Engine.Effects;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Timing;
using Mergefield.Engine.UI;
using Mergefield.Game.Combat;
using Mergefield.Game.Framework;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Board;

/// <summary>
/// Runs one level: set-up from the saved team and the level table, the shop, board moves and merges, and the battle.
/// One controller lives for exactly one level; the next level is a new scene. Split by concern into partial files.
/// </summary>
public sealed partial class LevelControl : Behaviour
{
    private static readonly WorldStatic<LevelControl?> Instance = new();
    private static readonly WorldStatic<int> LevelCount = new();

    public static LevelControl? instance { get => Instance.Value; set => Instance.Value = value; }
    public static int levelCount { get => LevelCount.Value; set => LevelCount.Value = value; }

    // Set by the scene builder.
    public GameObject start_ui = null!;
    public Level levelobj = null!;
    public LevelData level_data = null!;
    public AnimalLevelData animal_level_data = null!;
    public List<Prefab> enemy_animal_evolutions = new();
    public List<Prefab> enemy_human_evolutions = new();
    public List<Prefab> animal_evolutions = new();
    public List<Prefab> human_evolutions = new();
    public List<Trap> traps = new();
    public Image img_ally_hp = null!;
    public Image img_enemy_hp = null!;
    public GameObject buy_animal = null!, notbuy_animal = null!, buy_human = null!, notbuy_human = null!;
    public GameObject buy_animal2 = null!, buy_human2 = null!;
    public GameObject i_animal4 = null!, i_animal7 = null!, i_human4 = null!, i_human7 = null!;
    public Text txt_animal = null!, txt_human = null!, txt_animal2 = null!, txt_human2 = null!, txt_buy_trap = null!, txt_upgrade_trap = null!;
    public GameObject btn_start = null!;
    public GameObject txt_all_positio_filled = null!;
    public GameObject new_map_progress = null!;
    public List<Transform> level_nodes = new();
    public ParticleBurst? win_par;
    public ParticleBurst? merge_par;
    public GameObject btn_delete = null!;
    /// <summary>The battle's reinforcement button; shown while the battle is undecided.</summary>
    public GameObject? btn_ally_in_battle;
    public Tutorial tutorial = null!;

    // Run-time state.
    public List<Ally> allies = new();
    public List<Ally> allies_dead = new();
    public List<Enemy> enemies = new();
    public List<Enemy> enemies_dead = new();
    public GridSelection grid = null!;
    public long coin;
    public winstatus winstatus = winstatus.none;
    public current_team currentTeam = new();
    public current_trap currentTrap = new();
    public int cur_level;
    public long price_animal, price_human;
    public long trap_price, trap_upgrade_pirce;
    public long ally_hp, enemy_hp, current_ally_hp, current_enemy_hp;
    public float life_time;

    public float bonus_price4 => 48f;
    public float bonus_price7 => 640f;

    /// <summary>The profile, reached through the interface controller as every part of the game does.</summary>
    private static UIController Profile => UIController.instace!;

    protected override void Start() => StartCoroutine(StartRoutine());

    private System.Collections.IEnumerator StartRoutine()
    {
        instance = this;
        levelCount = level_data.levels.Count;
        grid = World.FindObjectOfType<GridSelection>()!;
        yield return null;
        LoadLevel(PlayableLevel(Profile.level_unlock));
    }

    /// <summary>A stored level outside the level table (a stale or damaged profile) plays the nearest level it has.</summary>
    private int PlayableLevel(int stored)
    {
        int level = Math.Clamp(stored, 0, Math.Max(levelCount - 1, 0));
        if (level != stored) World.Log.Warning($"profile: \"level_unlock\" holds {stored}, outside the level table; playing level {level + 1}");
        return level;
    }

    /// <summary>Index of a cell in the board's cell list, or -1.</summary>
    private int CellIndex(Transform? cell) => cell is null ? -1 : Array.IndexOf(grid.grids, cell);

    private void SaveTeam() => Profile.current_team = Engine.Serialization.JsonUtility.ToJson(currentTeam);

    private void SaveTraps() => Profile.current_trap = Engine.Serialization.JsonUtility.ToJson(currentTrap);
}
