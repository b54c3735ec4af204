using System.Numerics;
using Mergefield.Engine.Animation;
using Mergefield.Engine.Effects;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;

namespace Mergefield.Game.Content;

/// <summary>
/// The 60 fighter templates: ally and enemy, animal and human, fifteen grades each. Every copy carries its model,
/// the pick and body colliders, an animator with the clips, the health bar with the grade badge, the grave marker,
/// projectiles, hit effects and pop-up effects; enemies add their floating coin texts.
/// </summary>
public static class FighterTemplates
{
    /// <summary>Humans of these grades strike from afar with stretching arms instead of throwing.</summary>
    public static bool IsLongHand(int grade) => grade is 4 or 9 or 14;

    public static List<Prefab> Create(animal_type kind, bool ally)
    {
        var list = new List<Prefab>(15);
        for (int g = 0; g < 15; g++)
        {
            int grade = g;
            string name = $"{(ally ? "ally" : "enemy")}_{kind}_e{g + 1}";
            list.Add(new Prefab(name, w => Build(w, name, kind, grade, ally)));
        }
        return list;
    }

    private static GameObject Build(World world, string name, animal_type kind, int grade, bool ally)
    {
        float s = FighterModels.SizeOf(grade);
        bool longHand = kind == animal_type.human && IsLongHand(grade);
        var root = new GameObject(world, name) { Tag = ally ? "ally" : "enemy", Layer = LayerMask.NameToLayer(ally ? "ally" : "enemy") };
        var body = new GameObject(world, "body", root.Transform).Transform;
        if (!ally) body.LocalRotation = Mathx.Euler(0, 180, 0);
        // Code turns and scales the body; the animator moves the model inside it, so the two never fight.
        var model = new GameObject(world, "model", body).Transform;
        if (kind == animal_type.animal) FighterModels.BuildAnimal(world, model, grade, ally);
        else FighterModels.BuildHuman(world, model, grade, ally, longHand);
        if (longHand) AddLongHand(world, body);
        SideRing(world, body, FighterModels.LookSize(grade), ally);

        // Pick collider first (presses on the board, around the model as it stands there), body collider second
        // (contacts in battle).
        float onBoard = s * FighterModels.BoardScale(grade);
        var pick = root.AddComponent(new BoxCollider { Center = BoardLayout.FighterInCell + new Vector3(0, 0.8f * onBoard, 0), Size = new Vector3(1.3f, 1.7f, 1.3f) * onBoard, IsTrigger = true });
        var hit = root.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.75f * s, 0), Radius = 0.5f * s, Height = 1.5f * s });
        // Humans never walk: a kinematic body keeps walkers from shoving them out of reach.
        root.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezePositionY, IsKinematic = kind == animal_type.human });
        if (!ally) pick.Enabled = false;

        var anim = root.AddComponent<Animator>();
        FighterClips.AddTo(anim, kind);

        var bar = HealthBar(world, root.Transform, FighterModels.LookSize(grade), grade, ally);
        var fill = bar.fill;
        var rip = Grave(world, root.Transform, s);
        var throwPoint = new GameObject(world, "throw_position", root.Transform).Transform;
        throwPoint.LocalPosition = new Vector3(0.35f * s, 1.3f * s, 0.3f * s * (ally ? 1 : -1));
        var arrows = kind == animal_type.human && !longHand ? Projectiles(world, root.Transform, grade, ally) : Array.Empty<Arrow>();
        var pars = HitEffects(world, root.Transform, ally);
        var fxs = PopUps(world, root.Transform, s);

        Fighter f;
        if (ally)
        {
            var a = root.AddComponent<Ally>();
            a.colliders = new Collider[] { pick, hit };
            a.board_scale = FighterModels.BoardScale(grade);
            a.board_offset = BoardLayout.FighterInCell;
            f = a;
        }
        else
        {
            var e = root.AddComponent<Enemy>();
            e.txt_moneys = CoinTexts(world, root.Transform, s);
            f = e;
        }
        f.animalType = kind;
        f.evolution = (evolution)grade;
        f.is_long_hand = longHand;
        f.body = body;
        f.hp_fill = fill;
        f.rip = rip;
        f.throw_position = throwPoint;
        f.throw_objects = arrows;
        f.anim = anim;
        bar.fighter = f;
        f.atk_pars = pars;
        f.combat_fxs = fxs;
        f.attacks = FighterClips.AttackNames(kind, longHand);
        return root;
    }

    /// <summary>
    /// Turns each long arm so that it reaches toward local -z pointing forward, sets its rest pose (the segment
    /// from just behind the shoulder to 0.8 in front, the hand inside its far end) and hooks the arms to the fighter.
    /// </summary>
    private static void AddLongHand(World world, Transform body)
    {
        var hand = body.GameObject.AddComponent<LongHand>();
        (hand.left_long, hand.left_hand) = Reach(world, body, "arm_l", "left");
        (hand.right_long, hand.right_hand) = Reach(world, body, "arm_r", "right");
        hand.left_duration = 0.3f;
        hand.right_duration = 0.3f;
    }

    private static (Transform segment, Transform hand) Reach(World world, Transform body, string arm, string side)
    {
        var shoulder = body.Find(arm) ?? throw new InvalidOperationException($"long-reach model has no {arm}");
        var segment = shoulder.Find(side + "_long")!;
        var hand = shoulder.Find(side + "_hand")!;
        var reach = new GameObject(world, side + "_reach", shoulder).Transform;
        reach.LocalRotation = Mathx.Euler(0, 180, 0);
        segment.SetParent(reach, false);
        hand.SetParent(reach, false);
        segment.LocalPosition = new Vector3(0, 0, -0.2f);
        hand.LocalPosition = new Vector3(0, 0, -0.6f);
        return (segment, hand);
    }

    /// <summary>
    /// A world-space bar: a thin health strip over the head for the battle, and a badge with the grade number for
    /// the board (in the near corner of an ally's cell, over an enemy's head).
    /// </summary>
    /// <remarks>The fill's parent is the whole bar, badge included, so hiding it at death leaves nothing floating.</remarks>
    private static Meta.FacingBar HealthBar(World world, Transform root, float s, int grade, bool ally)
    {
        var canvas = UiFactory.CreateWorldCanvas(world, "hp_canvas", new Vector2(110, 44), root);
        var battlePlace = new Vector3(0, 2.05f * s + 0.25f, 0);
        canvas.Transform.LocalPosition = battlePlace;
        canvas.Transform.LocalScale = new Vector3(0.011f);
        var bar = UiFactory.CreateRect(canvas, "hp_bar", new Vector2(110, 44));
        var back = UiFactory.CreateImage(bar, "hp_back", "rounded", Palette.BarBack, new Vector2(96, 14));
        var fill = UiFactory.CreateFilledImage(bar, "hp_fill", "rounded", ally ? Palette.AllyHp : Palette.EnemyHp, new Vector2(90, 8));
        var badge = UiFactory.CreateImage(bar, "grade_badge", "circle", ally ? Palette.AllySide : Palette.EnemySide, new Vector2(44, 44));
        var label = UiFactory.CreateText(badge, "grade", (grade + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 32, Color.White, new Vector2(44, 44));
        label.OutlineWidth = 3;
        var view = canvas.GameObject.AddComponent<Meta.FacingBar>();
        view.canvas = canvas;
        view.back = back;
        view.fill = fill;
        view.badge = badge.RectTransform;
        view.battlePlace = battlePlace;
        view.boardPlace = BoardLayout.BadgeInCell;
        return view;
    }

    /// <summary>The side's ring on the ground under the fighter, the one thing no grade of the other side has.</summary>
    private static void SideRing(World world, Transform body, float s, bool ally)
    {
        var colour = ally ? Palette.AllySide : Palette.EnemySide;
        var disc = new GameObject(world, "side_disc", body);
        disc.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        var under = disc.AddComponent<SpriteRenderer>();
        under.SpriteName = "circle";
        under.Size = new Vector2(1.45f * s);
        under.Color = colour.WithAlpha(0.28f);
        var ring = new GameObject(world, "side_ring", body);
        ring.Transform.LocalPosition = new Vector3(0, 0.025f, 0);
        var edge = ring.AddComponent<SpriteRenderer>();
        edge.SpriteName = "ring";
        edge.Size = new Vector2(1.6f * s);
        edge.Color = colour;
    }

    private static GameObject Grave(World world, Transform root, float s)
    {
        var b = new ModelBuilder(world);
        var rip = b.Node("rip", root, Vector3.Zero);
        b.Part("stone", rip, ShapeKind.Cube, Palette.Stone, new Vector3(0, 0.35f, 0) * s, new Vector3(0.55f, 0.7f, 0.18f) * s);
        b.Part("top", rip, ShapeKind.Cylinder, Palette.Stone, new Vector3(0, 0.7f, 0) * s, new Vector3(0.55f, 0.18f, 0.55f) * s, new Vector3(90, 0, 0));
        b.Part("mound", rip, ShapeKind.Sphere, Color.Hex("#6B4F2E"), new Vector3(0, 0, 0.25f) * s, new Vector3(0.8f, 0.2f, 0.7f) * s);
        rip.GameObject.SetActive(false);
        return rip.GameObject;
    }

    /// <summary>Stones, spears and glowing orbs, sized and lit to be seen across the field, each with a short trail.</summary>
    private static Arrow[] Projectiles(World world, Transform root, int grade, bool ally)
    {
        var arrows = new Arrow[3];
        var colour = grade < 4 ? Palette.Stone : grade < 9 ? Palette.Wood : Palette.Gold;
        bool stone = grade < 4;
        var size = stone ? new Vector3(0.36f) : new Vector3(0.16f, 0.95f, 0.16f);
        for (int i = 0; i < arrows.Length; i++)
        {
            // The root stays at unit scale (a throw resets it); the model carries the size. A trigger, so a flying
            // projectile never shoves anyone; it leaves its thrower when first thrown.
            var go = new GameObject(world, "arrow", root);
            var model = new GameObject(world, stone ? Arrow.RotatingBodyName : "shaft", go.Transform);
            var shape = model.AddComponent<ShapeRenderer>();
            shape.Shape = stone ? ShapeKind.Sphere : ShapeKind.Capsule;
            shape.Color = colour;
            shape.Emissive = grade >= 9 ? 0.8f : 0.25f;
            model.Transform.LocalScale = size;
            if (!stone) model.Transform.LocalRotation = Mathx.Euler(90, 0, 0); // lie along the flight
            var trail = new GameObject(world, "smoke", go.Transform).AddComponent<ParticleBurst>();
            trail.Count = 6;
            trail.Lifetime = 0.35f;
            trail.Speed = 0.6f;
            trail.Spread = 180f;
            trail.Gravity = 0f;
            trail.Size = 0.12f;
            trail.StartColor = Color.Hex("#E8E2D0").WithAlpha(0.8f);
            trail.EndColor = Color.Hex("#E8E2D0").WithAlpha(0f);
            Trail(world, go, colour, grade >= 9 ? Palette.Gold : Color.Hex("#F4F0E0"));
            go.AddComponent(new SphereCollider { Radius = stone ? 0.2f : 0.25f, IsTrigger = true });
            var arrow = go.AddComponent<Arrow>();
            arrow.body = model.Transform;
            arrow.smoke = trail;
            arrows[i] = arrow;
            go.SetActive(false);
        }
        return arrows;
    }

    private static void Trail(World world, GameObject projectile, Color colour, Color streak)
    {
        var ghosts = new ShapeRenderer[4];
        for (int k = 0; k < ghosts.Length; k++)
        {
            float fade = 1f - (k + 1) / (ghosts.Length + 1f);
            var ghost = ShapeRenderer.Create(world, "trail", ShapeKind.Sphere, Color.Lerp(streak, colour, 0.3f).WithAlpha(0.65f * fade),
                Vector3.Zero, new Vector3(0.3f * fade + 0.08f), projectile.Transform);
            ghost.Emissive = 0.6f;
            ghost.CastShadow = false;
            ghosts[k] = ghost;
        }
        projectile.AddComponent<ProjectileTrail>().SetGhosts(ghosts);
    }

    private static ParticleBurst[] HitEffects(World world, Transform root, bool ally)
    {
        var pars = new ParticleBurst[2];
        for (int i = 0; i < pars.Length; i++)
        {
            var go = new GameObject(world, "atk_par", root);
            var p = go.AddComponent<ParticleBurst>();
            p.StartColor = ally ? Color.Hex("#FFE27A") : Color.Hex("#FFB14A");
            p.EndColor = Color.Hex("#FF5A3A").WithAlpha(0f);
            pars[i] = p;
        }
        return pars;
    }

    private static List<GameObject> PopUps(World world, Transform root, float s)
    {
        var list = new List<GameObject>(3);
        var b = new ModelBuilder(world);
        // A pop-up lands on a random point of the unit sphere around this holder, the fighter's chest.
        var holder = b.Node("combat_fxs", root, new Vector3(0, 1.1f * s, 0));
        for (int i = 0; i < 3; i++)
        {
            var star = b.Node("combat_fx", holder, Vector3.Zero);
            b.Part("burst", star, ShapeKind.Cube, Palette.Gold, Vector3.Zero, new Vector3(0.35f, 0.35f, 0.06f), new Vector3(0, 0, 45), emissive: 0.6f);
            b.Part("burst2", star, ShapeKind.Cube, Color.White, Vector3.Zero, new Vector3(0.25f, 0.25f, 0.07f), emissive: 0.8f);
            ShrinkAway.On(star.GameObject, FighterFx.PopUpShrinkSeconds);
            star.GameObject.SetActive(false);
            list.Add(star.GameObject);
        }
        return list;
    }

    private static Text[] CoinTexts(World world, Transform root, float s)
    {
        var texts = new Text[3];
        var canvas = UiFactory.CreateWorldCanvas(world, "coin_canvas", new Vector2(200, 200), root);
        canvas.Transform.LocalPosition = new Vector3(0, 1.8f * s, 0);
        for (int i = 0; i < texts.Length; i++)
        {
            var shadow = UiFactory.CreateText(canvas, "txt_money", "$0", 46, Color.Hex("#3A2A00"), new Vector2(240, 80));
            var front = UiFactory.CreateText(shadow, "txt_money_front", "$0", 46, Palette.Gold, new Vector2(240, 80));
            front.RectTransform.AnchoredPosition = new Vector2(-3, 3);
            // Hits write these from a buffer: make it now, not at the first hit.
            shadow.SetText(shadow.Content);
            front.SetText(front.Content);
            ShrinkAway.On(shadow.GameObject, Enemy.CoinTextShrinkSeconds);
            shadow.GameObject.SetActive(false);
            texts[i] = shadow;
        }
        return texts;
    }
}
