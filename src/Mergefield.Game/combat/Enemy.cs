using Mergefield.Engine.Animation;
using Mergefield.Engine.Effects;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Timing;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Combat;

/// <summary>One fighter of the opposing side. Every hit it takes pays the player coins.</summary>
public sealed partial class Enemy : Behaviour, ICombatant
{
    public GameObject rip = null!;
    public animal_type animalType;
    public evolution evolution;
    public bool is_layer_animator2;
    public bool is_long_hand;
    public Transform body = null!;
    public Image hp_fill = null!;
    public Transform throw_position = null!;
    public Arrow[] throw_objects = Array.Empty<Arrow>();
    public Text[] txt_moneys = Array.Empty<Text>();
    public ParticleBurst[] atk_pars = Array.Empty<ParticleBurst>();
    public List<GameObject> combat_fxs = new();
    public Animator anim = null!;
    public string walk = "walk", die = "die", victory = "victory";
    public string[] attacks = { "attack" };

    public int hp = 10;
    public int curhp;
    public int damage = 1;
    public float attack_dur = 1f;
    public float move_speed = 10f;
    public readonly float throw_speed = 15f;
    public readonly float anim_speed = 1.5f;

    public Queue<Arrow> throw_objects_queue = new();
    public Queue<Text> txt_moneys_queue = new();
    public Queue<ParticleBurst> atk_par_queue = new();
    public bool dead;
    public bool start_attack;
    public bool attacking;
    public bool win;
    public Ally? ally_attack_to;
    public Ally? ally_move_to;
    public Action<Transform>? on_mele_attack_target;
    public Action? ondead;
    public float text_show_at;
    public Routine? ieAttacking;

    protected override void Start() => StartCoroutine(Creation());

    private System.Collections.IEnumerator Creation()
    {
        txt_moneys_queue = new Queue<Text>(txt_moneys);
        throw_objects_queue = new Queue<Arrow>(throw_objects);
        atk_par_queue = new Queue<ParticleBurst>(atk_pars);
        yield return null;
        LevelControl.instance?.AddEnemy(this);
        if (is_layer_animator2) anim.SetLayerWeight(1, 1f);
        if (Alive(anim)) anim.speed = anim_speed;
        if (animalType == animal_type.animal)
        {
            var sound = SoundControl.instance;
            if (Alive(sound)) sound!.PlayShot(sound.enemy_spawn, 1f);
        }
    }

    public void SetData(UnitStats data)
    {
        hp = data.hp;
        damage = data.damage;
        attack_dur = data.attack_dur;
        move_speed = data.move_speed;
        hp_fill.fillAmount = 1f;
    }
}

public sealed partial class Enemy
{
    public void StartAttack()
    {
        dead = false;
        start_attack = true;
        curhp = hp;
        OnBattleStarted();
    }

    partial void OnBattleStarted();

    public void Victory()
    {
        win = true;
        if (!string.IsNullOrEmpty(victory) && Alive(anim) && anim.HasState(victory)) anim.Play(victory);
    }
}

public sealed partial class Enemy
{
    bool ICombatant.IsDown => dead;
}
