using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mergefield.Engine.Animation;
using Mergefield.Engine.Effects;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Timing;
using Mergefield.Engine.Tweening;

namespace Mergefield.Bench;

/// <summary>
/// One whole headless frame of a battle-sized world: 200 objects, 100 running tweens, 50 routines,
/// 60 colliders (fighters walking into each other, projectiles flying, trap zones cycling, board cells),
/// animators and hit effects. A warmed-up frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost _host = null!;

    /// <summary>Walks to and fro along x, so fighters meet, push and part.</summary>
    private sealed class Pacer : Behaviour
    {
        public float Phase;
        public float Range = 3f;
        private Vector3 _home;

        protected internal override void Start() => _home = Transform.Position;

        protected internal override void Update()
        {
            float x = MathF.Sin(World.Time.Time * 1.3f + Phase) * Range;
            Transform.Position = new Vector3(_home.X + x, _home.Y, Transform.Position.Z);
        }
    }

    /// <summary>Counts contacts so the callbacks do real work.</summary>
    private sealed class ContactCounter : Behaviour
    {
        public int Hits;
        protected internal override void OnCollisionEnter(Collision c) => Hits++;
        protected internal override void OnCollisionStay(Collision c) => Hits++;
        protected internal override void OnCollisionExit(Collision c) => Hits++;
        protected internal override void OnTriggerEnter(Collider other) => Hits++;
        protected internal override void OnTriggerExit(Collider other) => Hits++;
    }

    /// <summary>A routine that waits a frame, then a cached wait, forever; trap owners also cycle their zone.</summary>
    private sealed class Looper : Behaviour
    {
        private static readonly WaitForSeconds Short = new(0.1f);
        public Collider? Zone;

        protected internal override void Start() => StartCoroutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                if (Zone is not null) Zone.Enabled = !Zone.Enabled;
                yield return Short;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 3);
        var w = _host.World;
        var cam = w.CreateObject("camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 12, -12);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        int objects = 1;

        // 30 fighters: capsule bodies with rigid bodies, walking into each other, each with an animator.
        for (int i = 0; i < 30; i++)
        {
            var f = w.CreateObject("fighter" + i);
            f.Tag = i % 2 == 0 ? "ally" : "enemy";
            f.Transform.Position = new Vector3((i % 6) * 1.2f - 3f, 0, (i / 6) * 1.5f - 3f);
            f.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.6f, Center = new Vector3(0, 0.8f, 0) });
            f.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezePositionY });
            f.AddComponent(new Pacer { Phase = i * 0.7f, Range = 1.5f });
            f.AddComponent<ContactCounter>();
            var model = w.CreateObject("model", f.Transform);
            w.CreateObject("leg_l", model.Transform);
            w.CreateObject("leg_r", model.Transform);
            var anim = f.AddComponent<Animator>();
            anim.AddClip(ProceduralClips.Walk()).AddClip(ProceduralClips.Attack());
            anim.SetLayerWeight(1, 0.5f);
            anim.Play("walk");
            anim.Play("attack", 1);
            objects += 4;
        }

        // 10 projectiles: kinematic spheres flying back and forth across the field.
        for (int i = 0; i < 10; i++)
        {
            var p = w.CreateObject("arrow" + i);
            p.Transform.Position = new Vector3(0, 0.8f, i - 5f);
            p.AddComponent(new SphereCollider { Radius = 0.2f });
            p.AddComponent(new Rigidbody { IsKinematic = true });
            p.AddComponent(new Pacer { Phase = i, Range = 6f });
            objects++;
        }

        // 15 board cells and 5 trap zones that switch on and off from routines.
        for (int i = 0; i < 15; i++)
        {
            var c = w.CreateObject("cell" + i);
            c.Layer = LayerMask.NameToLayer("grid");
            c.Transform.Position = new Vector3((i % 5) * 1.5f - 3f, 0, -6f - (i / 5) * 1.5f);
            c.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 0.1f, 1.4f) });
            objects++;
        }
        for (int i = 0; i < 5; i++)
        {
            var t = w.CreateObject("trap" + i);
            t.Transform.Position = new Vector3(i * 1.5f - 3f, 0, 1f);
            var zone = t.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.2f, 1f, 1.2f) });
            t.AddComponent(new Looper { Zone = zone });
            t.AddComponent<ContactCounter>();
            objects++;
        }

        // 45 more routines on plain objects, 5 of them with hit effects replayed in turn.
        for (int i = 0; i < 45; i++)
        {
            var r = w.CreateObject("routine" + i);
            r.AddComponent<Looper>();
            if (i < 5)
            {
                var fx = r.AddComponent(new ParticleBurst { Count = 24, Lifetime = 1e6f });
                fx.Play();
            }
            objects++;
        }

        // 100 long tweens on the rest of the objects (and some fighters' health bars), never finishing during a run.
        int tweens = 0;
        while (objects < 200)
        {
            var o = w.CreateObject("deco" + objects);
            o.Transform.Position = new Vector3(objects % 10, 5, objects / 10);
            if (objects % 2 == 0) o.Transform.TweenMove(new Vector3(0, 6, 0), 1e6f);
            else o.Transform.TweenScale(2f, 1e6f).SetEase(Ease.InOutSine);
            tweens++;
            objects++;
        }
        for (int i = 0; tweens < 100; i++, tweens++)
            w.CreateObject("bar" + i).Transform.TweenLocalRotate(new Vector3(0, 180, 0), 1e6f).SetEase(Ease.Linear);

        // Warm up: pairs found, lists grown, routines past their first waits.
        _host.StepFrames(240);
    }

    [Benchmark]
    public void Frame() => _host.Step();
}
