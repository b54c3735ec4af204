using Mergefield.Engine.Animation;
using Mergefield.Engine.Effects;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Timing;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;

namespace Mergefield.Game.Combat;

/// <summary>
/// What a fighter of either side is and does: the stats, walking to the nearest foe, the near attack while the bodies
/// touch, the human's throws and long-reach strikes, hits and death. <see cref="Ally"/> and <see cref="Enemy"/> say
/// which side they are on: the foe list and tag, what a hit reports and pays, and the order of their death.
/// </summary>
public abstract partial class Fighter : Behaviour
{
    // Template values.
    public GameObject rip = null!;
    public animal_type animalType;
    public evolution evolution;
    public bool is_layer_animator2;
    public bool is_long_hand;
    public Transform body = null!;
    public Image hp_fill = null!;
    public Transform throw_position = null!;
    public Arrow[] throw_objects = Array.Empty<Arrow>();
    public Animator anim = null!;
    public string walk = "walk", die = "die", victory = "victory";
    public string[] attacks = { "attack" };
    public ParticleBurst[] atk_pars = Array.Empty<ParticleBurst>();
    public List<GameObject> combat_fxs = new();

    // Stats.
    public int hp = 10;
    public int curhp;
    public int damage = 1;
    public float attack_dur = 1f;
    public float move_speed;
    public readonly float throw_speed = 15f;
    public readonly float anim_speed = 1.5f;

    // Run-time state.
    public Queue<Arrow> throw_objects_queue = new();
    public Queue<ParticleBurst> atk_par_queue = new();
    public bool dead;
    public bool start_attack;
    public bool attacking;
    public bool win;
    public Action<Transform>? on_mele_attack_target;
    public Action? ondead;
    public Routine? ieAttacking;

    /// <summary>The foe struck in the near attack; each side names it after the foe.</summary>
    private protected Fighter? _attackTarget;

    /// <summary>The foe walked to this frame.</summary>
    private protected Fighter? _moveTarget;

    // The side: who the foes are, how a hit is reported, and how the controller hears of a death.
    private protected abstract string FoeTag { get; }

    /// <summary>True for the player's side; the projectiles it throws hurt enemies.</summary>
    private protected abstract bool PlayerSide { get; }

    private protected abstract Fighter? NearestFoe();

    private protected abstract int FoesLeft();

    /// <summary>The foe component on a touched object of the foe's tag, or none.</summary>
    private protected abstract Fighter? FoeOn(GameObject other);

    /// <summary>Joins the controller's list of this side, one frame after creation.</summary>
    private protected abstract void Register();

    /// <summary>Tells the controller of an accepted hit, the health it took, and (for an enemy) pays the coins of its damage.</summary>
    private protected abstract void ReportHit(int damage, int taken);

    /// <summary>Leaves the controller's list of this side at death.</summary>
    private protected abstract void LeaveSide();

    /// <summary>True when the controller hears of the death before the sound, false when it hears of it last.</summary>
    private protected abstract bool TellsControllerFirst { get; }

    /// <summary>How long before the end of the death clip the pose freezes.</summary>
    private protected abstract float FreezeBeforeClipEnd { get; }

    /// <summary>Set-up before the first frame's wait (the side's own queues and colliders).</summary>
    private protected virtual void BeforeFirstFrame()
    {
    }

    /// <summary>What the side does once it has registered (a fly-down, a spawn sound).</summary>
    private protected virtual void AfterRegistered()
    {
    }

    /// <summary>What the side switches on when its battle starts, before the fighting begins.</summary>
    private protected virtual void OnStartAttack()
    {
    }

    protected override void Start() => StartCoroutine(Creation());

    private System.Collections.IEnumerator Creation()
    {
        LevelControl.CountMoment();
        throw_objects_queue = new Queue<Arrow>(throw_objects);
        atk_par_queue = new Queue<ParticleBurst>(atk_pars);
        BeforeFirstFrame();
        yield return null;
        LevelControl.CountMoment();
        Register();
        if (is_layer_animator2) anim.SetLayerWeight(1, 1f);
        if (Alive(anim)) anim.Speed = anim_speed;
        AfterRegistered();
    }

    public void SetStats(UnitStats data)
    {
        hp = data.hp;
        damage = data.damage;
        attack_dur = data.attack_dur;
        move_speed = data.move_speed;
        hp_fill.FillAmount = 1f;
    }

    public void StartAttack()
    {
        dead = false;
        start_attack = true;
        curhp = hp;
        LevelControl.CountMoment();
        OnStartAttack();
        if (animalType == animal_type.human) StartCoroutine(IEMeleAttack());
    }

    public void Victory()
    {
        win = true;
        if (!string.IsNullOrEmpty(victory) && Alive(anim) && anim.HasState(victory)) anim.Play(victory);
    }
}
