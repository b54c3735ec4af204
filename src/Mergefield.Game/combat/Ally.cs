using System.Numerics;
using Mergefield.Engine.Animation;
using Mergefield.Engine.Effects;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Timing;
using Mergefield.Engine.Tweening;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Combat;

/// <summary>One player fighter: stands on a board cell, can be picked up, and fights by itself once the battle starts.</summary>
public sealed partial class Ally : Behaviour, ICombatant
{
    public static Ally? current;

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
    public string walk = "walk", die = "die", victory = "victory", fly_up = "fly_up", fly_down = "fly_down";
    public string[] attacks = { "attack" };
    public ParticleBurst[] atk_pars = Array.Empty<ParticleBurst>();
    public List<GameObject> combat_fxs = new();
    /// <summary>The pick collider (board presses) and the body collider (battle contacts), in that order.</summary>
    public Collider[] colliders = Array.Empty<Collider>();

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
    public Transform? grid;
    public Enemy? enemy_attack_to;
    public Enemy? enemy_move_to;
    public Action<Transform>? on_mele_attack_target;
    public Action? ondead;
    public Routine? ieAttacking;

    internal static void ResetStatics() => current = null;

    protected override void Start() => StartCoroutine(Creation());

    private System.Collections.IEnumerator Creation()
    {
        throw_objects_queue = new Queue<Arrow>(throw_objects);
        atk_par_queue = new Queue<ParticleBurst>(atk_pars);
        if (!start_attack && colliders.Length >= 2)
        {
            colliders[0].enabled = true;
            colliders[1].enabled = false;
        }
        yield return null;
        LevelControl.instance?.AddAlly(this);
        if (is_layer_animator2) anim.SetLayerWeight(1, 1f);
        if (Alive(anim)) anim.speed = anim_speed;
        anim.Play(fly_down);
    }

    public void SetData(UnitStats data, bool is_merge)
    {
        if (!is_merge)
        {
            var full = body.localScale;
            body.localScale = full * 0.2f;
            body.TweenScale(full, 0.5f);
        }
        hp = data.hp;
        damage = data.damage;
        attack_dur = data.attack_dur;
        move_speed = data.move_speed;
        hp_fill.fillAmount = 1f;
    }

    public void PlayAnimFlyDown() => anim.Play(fly_down);

    /// <summary>A press on the pick collider picks the fighter up, or opens the delete popup in delete mode.</summary>
    protected override void OnPointerPressed()
    {
        if (Utils.IsPointerOverUIElement(World) || start_attack) return;
        if (Alive(current) && current != this && current!.grid is not null) current.transform.position = current.grid.position;
        current = this;
        anim.Play(fly_up);
        var sound = SoundControl.instance;
        if (Alive(sound)) sound!.PlayShot(sound.click, 1f);
        var ui = UIController.instace;
        if (ui is not null && ui.deleting.activeInHierarchy) ui.DeletePopup?.Show(this);
    }
}

public sealed partial class Ally
{
    public void StartAttack()
    {
        dead = false;
        start_attack = true;
        curhp = hp;
        if (colliders.Length >= 2)
        {
            colliders[0].enabled = false;
            colliders[1].enabled = true;
        }
        OnBattleStarted();
    }

    /// <summary>Where the fighting behaviour begins (walking for animals, the strike routine for humans).</summary>
    partial void OnBattleStarted();

    public void Victory()
    {
        win = true;
        if (!string.IsNullOrEmpty(victory) && Alive(anim) && anim.HasState(victory)) anim.Play(victory);
    }
}

public sealed partial class Ally
{
    bool ICombatant.IsDown => dead;
}
