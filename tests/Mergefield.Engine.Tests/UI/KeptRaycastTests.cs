/*
 * Compares ray casts answered from kept data with ray casts made after that data is dropped, to
 * catch any change that fails to mark it stale. UiScene lays out overlapping images and canvases
 * around one fixed point. The named cases apply one change each, the random test mixes changes at
 * several points, and another test counts rebuilds so that keeping the data still pays. The last
 * test goes through the pointer instead, checking that a button hears of interface changes while
 * the pointer itself stays put. In each comparison the kept answer must be taken first, since
 * asking for a fresh one discards what was kept.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;

namespace Mergefield.Engine.Tests.UI;

/// <summary>
/// The ray cast answers a still interface from what it kept. Each change below happens under a still point after a
/// first ray cast; the next ray cast must then give exactly what a ray cast that walks everything afresh gives.
/// </summary>
public class KeptRaycastTests
{
    // 540 x 1920 against the 1080 x 1920 reference: 0.5 px a unit fitting the width, 1 fitting the height.
    private const int Width = 540, Height = 1920;

    /// <summary>The point: 300 units right of the centre at 0.5 px a unit.</summary>
    private static readonly Vector2 Point = new(Width / 2f + 150f, Height / 2f);

    /// <summary>
    /// Built anew for every test, as the changes are not undone. Its parts are placed so that a
    /// single change can add, remove or reorder hits at Point.
    /// </summary>
    private sealed class UiScene
    {
        public readonly HeadlessHost Host = new(width: Width, height: Height);
        public readonly Canvas Hud, Popup, Inner, Bars;
        public readonly CanvasScaler Scaler;
        public readonly Image Panel, Card, Badge, Other, Hidden, Plain, Boxed, Cover, Free;
        public readonly GameObject Holder;

        public UiScene()
        {
            var w = Host.World;
            Hud = UiFactory.CreateCanvas(w, "hud", sortingOrder: 0);
            // The scaler sets the pixels per unit of the hud. At 0.5 the card's centre is at x =
            // 270 + 150 = 420, on the point. At 1 it moves to 570 and the card spans 470 to 670,
            // which misses it.
            Scaler = Hud.GetComponent<CanvasScaler>()!;
            Panel = UiFactory.CreatePanel(Hud, "panel");
            Card = OnPoint(Panel, "card", 200);
            Badge = UiFactory.CreateImage(Card, "badge", size: new Vector2(50, 50));
            // Centred on the card and so on the point, but inactive, so that showing it adds a
            // hit.
            Hidden = UiFactory.CreateImage(Card, "hidden", size: new Vector2(100, 100));
            Hidden.GameObject.SetActive(false);
            // No rectangle: it fills the card, 60 units to the right.
            var plain = w.CreateObject("plain", Card.Transform);
            // The card is 200 units wide, so the shifted copy runs from -40 to 160 about the
            // card's centre and still covers the point.
            plain.Transform.LocalPosition = new Vector3(60, 0, 0);
            Plain = plain.AddComponent(new Image());
            // A small rectangle 60 units to the right: off the point.
            Boxed = UiFactory.CreateImage(Card, "boxed", size: new Vector2(20, 20));
            // It covers 50 to 70 units right of the card's centre. Resized to 200 by a case, it
            // covers -40 to 160 and takes in the point.
            Boxed.RectTransform.AnchoredPosition = new Vector2(60, 0);
            // Same place and size as the card but a later sibling, so moving the card last changes
            // the order of the hits and not which ones there are.
            Other = OnPoint(Panel, "other", 200);

            // Sorting order 5 puts it above the hud at 0 and the inner canvas at 3, so lowering it
            // to -1 reorders the hits.
            Popup = UiFactory.CreateCanvas(w, "popup", sortingOrder: 5);
            Cover = OnPoint(Popup, "cover", 120);

            // A screen canvas under a plain object: a drawn root while nothing above it has a canvas.
            Holder = w.CreateObject("holder");
            Inner = UiFactory.CreateCanvas(w, "inner", sortingOrder: 3);
            Inner.Transform.SetParent(Holder.Transform, false);
            OnPoint(Inner, "inner_img", 80);

            Bars = UiFactory.CreateWorldCanvas(w, "bars", new Vector2(2, 2));

            // Not on any canvas until a case puts it on one.
            var free = w.CreateObject("free");
            free.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
            // The same 300 units as OnPoint uses: put under the panel with its local position
            // kept, it lands on the point.
            free.Transform.LocalPosition = new Vector3(300, 0, 0);
            Free = free.AddComponent(new Image());
        }

        /// <summary>
        /// The offset of 300 units is what Point assumes at 0.5 pixels a unit; change one and the
        /// other must follow.
        /// </summary>
        private static Image OnPoint(Component parent, string name, float size)
        {
            var img = UiFactory.CreateImage(parent, name, size: new Vector2(size, size));
            img.RectTransform.AnchoredPosition = new Vector2(300, 0);
            return img;
        }

        /// <summary>
        /// Fills a new list each time, so an earlier result can be compared after later casts.
        /// </summary>
        public List<UiHit> Cast()
        {
            var hits = new List<UiHit>();
            Host.World.Ui.RaycastAll(Point, hits);
            return hits;
        }

        /// <summary>
        /// RaycastInputChanged drops the kept data, which makes the next cast walk everything. Any
        /// kept answer to compare with must be taken before this call.
        /// </summary>
        public List<UiHit> FreshCast()
        {
            Host.World.Ui.RaycastInputChanged();
            return Cast();
        }
    }

    /// <summary>
    /// Prepare runs before the first cast, so its effect is part of the kept state. EndFrame is for
    /// changes through Destroy, which need a step before they take effect.
    /// </summary>
    private sealed record Case(Action<UiScene> Change, Action<UiScene>? Prepare = null, bool EndFrame = false);

    /// <summary>
    /// Each case makes one kind of change, so a failure names the change that went unnoticed. A
    /// case must alter the hits at Point or their order, or the test rejects it. A new property
    /// that affects what the pointer can hit needs an entry here, with a Prepare step if the scene
    /// doesn't start in the state it changes from.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        // Layout of one node
        ["moved by its local position"] = new(s => s.Card.RectTransform.AnchoredPosition = new Vector2(-300, 0)),
        ["moved by its world position"] = new(s => s.Card.Transform.Position += new Vector3(400, 0, 0)),
        ["pose written at once"] = new(s => s.Card.Transform.SetLocalPose(new Vector3(-300, 0, 0), Quaternion.Identity, Vector3.One)),
        ["parent scaled to nothing"] = new(s => s.Panel.Transform.LocalScale = Vector3.Zero),
        ["resized to nothing"] = new(s => s.Card.RectTransform.SizeDelta = Vector2.Zero),
        ["anchored to a corner"] = new(s => s.Card.RectTransform.SetAnchor(UiAnchor.TopRight)),
        ["anchored outside the parent"] = new(s => s.Badge.RectTransform.SetAnchors(new Vector2(2, 2), new Vector2(3, 3))),
        ["pivot moved off"] = new(s => s.Card.RectTransform.Pivot = new Vector2(-1, -1)),
        ["rectangle added to a plain child"] = new(s => s.Plain.GameObject.AddComponent<RectTransform>()),
        ["rectangle removed"] = new(s => GameObject.Destroy(s.Boxed.RectTransform), EndFrame: true),
        // Graphics
        ["no longer a target"] = new(s => s.Card.RaycastTarget = false),
        ["a target again"] = new(s => s.Card.RaycastTarget = true, Prepare: s => s.Card.RaycastTarget = false),
        ["graphic disabled"] = new(s => s.Card.Enabled = false),
        ["grown over the point"] = new(s => s.Boxed.RectTransform.SizeDelta = new Vector2(200, 200)),
        ["image added to a plain rectangle"] = new(s => UiFactory.CreateRect(s.Card, "group", new Vector2(100, 100)).GameObject.AddComponent(new Image())),
        ["graphic destroyed"] = new(s => GameObject.Destroy(s.Badge), EndFrame: true),
        ["layer changed"] = new(s => s.Card.GameObject.Layer = 3),
        // Objects
        ["object hidden"] = new(s => s.Card.GameObject.SetActive(false)),
        ["parent hidden"] = new(s => s.Panel.GameObject.SetActive(false)),
        ["hidden child shown"] = new(s => s.Hidden.GameObject.SetActive(true)),
        ["object destroyed"] = new(s => GameObject.Destroy(s.Card.GameObject), EndFrame: true),
        ["object created on the point"] = new(s => UiFactory.CreateImage(s.Card, "new", size: new Vector2(10, 10))),
        ["siblings reordered"] = new(s => s.Card.Transform.SetAsLastSibling()),
        ["taken off the canvas"] = new(s => s.Card.Transform.SetParent(null)),
        ["put on the canvas"] = new(s => s.Free.Transform.SetParent(s.Panel.Transform, false)),
        // Canvases
        ["canvas sorted under another"] = new(s => s.Popup.SortingOrder = -1),
        ["canvas disabled"] = new(s => s.Popup.Enabled = false),
        ["canvas object hidden"] = new(s => s.Popup.GameObject.SetActive(false)),
        ["canvas no longer ray-cast"] = new(s => s.Popup.Raycasts = false),
        ["canvas ray-cast again"] = new(s => s.Popup.Raycasts = true, Prepare: s => s.Popup.Raycasts = false),
        ["canvas made world-space"] = new(s => s.Popup.RenderMode = RenderMode.WorldSpace),
        ["canvas created"] = new(s => UiFactory.CreateImage(UiFactory.CreateCanvas(s.Host.World, "late", 9), "late_img", size: new Vector2(2000, 2000))),
        ["canvas destroyed"] = new(s => GameObject.Destroy(s.Popup), EndFrame: true),
        ["canvas's parent gains a canvas"] = new(s => s.Holder.AddComponent(new Canvas { Raycasts = false })),
        ["canvas's parent put under a world canvas"] = new(s => s.Holder.Transform.SetParent(s.Bars.Transform)),
        ["canvas taken out of another"] = new(s => s.Inner.Transform.SetParent(null), Prepare: s => s.Holder.AddComponent(new Canvas { Raycasts = false })),
        // Scale
        ["scaler's reference changed"] = new(s => s.Scaler.ReferenceResolution = new Vector2(540, 1920)),
        ["scaler fits the height"] = new(s => s.Scaler.MatchWidthOrHeight = 1f),
        ["scaler removed"] = new(s => GameObject.Destroy(s.Scaler), EndFrame: true),
        ["screen resized"] = new(s => s.Host.World.Screen.Resize(1080, 1920)),
        // A ray-cast world canvas is seen through the camera
        ["camera moved over a ray-cast world canvas"] = new(s => s.Host.World.MainCamera!.Transform.Position = new Vector3(50, 0, 0), Prepare: AddRaycastWorldCanvas),
        ["world canvas moved"] = new(s => s.Bars.Transform.Position = new Vector3(0, 0, -10), Prepare: AddRaycastWorldCanvas),
    };

    private static void AddRaycastWorldCanvas(UiScene s)
    {
        s.Host.World.CreateObject("camera").AddComponent<Camera>();
        s.Bars.Raycasts = true;
        // Widened from 2 by 2 so that it lies under Point, which is off the middle of the screen.
        // The cases that follow move the camera 50 units aside or the canvas to z = -10, and need
        // it to be hit beforehand.
        s.Bars.GetComponent<RectTransform>()!.SizeDelta = new Vector2(40, 40);
        s.Bars.Transform.Position = new Vector3(0, 0, 10);
        UiFactory.CreatePanel(s.Bars, "bar_fill");
    }

    /// <summary>
    /// Only the names are handed to the test runner, since strings can be listed and reported one
    /// by one while the delegates cannot. The test looks the case up again by its name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_change_under_a_still_point_gives_the_hits_of_a_fresh_walk(string name)
    {
        var c = Cases[name];
        var s = new UiScene();
        c.Prepare?.Invoke(s);
        // This cast fills the kept data. Without it the cast after the change would walk
        // everything anyway and prove nothing.
        var before = s.Cast();
        Assert.Equal(before, s.Cast()); // answered from what was kept

        c.Change(s);
        if (c.EndFrame) s.Host.Step();
        // Taken before FreshCast, which would otherwise refresh the data this cast is meant to
        // test.
        var kept = s.Cast();
        var fresh = s.FreshCast();

        // Guards the case itself: if the change left the hits alone, stale data would pass the
        // comparison below.
        Assert.NotEqual(before, fresh); // the case changes what lies under the point
        Assert.Equal(fresh, kept);
    }

    [Fact]
    public void Still_frames_and_moving_world_objects_keep_the_targets_and_a_change_rebuilds_them_once()
    {
        var s = new UiScene();
        var ui = s.Host.World.Ui;
        // With the pointer resting on the point, every step has a reason to ask for the targets.
        s.Host.Pointer.MoveTo(Point);
        var fighter = s.Host.World.CreateObject("fighter");
        var bar = UiFactory.CreateWorldCanvas(s.Host.World, "hp", new Vector2(1, 1), fighter.Transform);
        var fill = UiFactory.CreatePanel(bar, "fill");
        s.Host.Step();
        // The step above did the first build, so the count from here on shows only what later
        // changes cause.
        int builds = ui.KeptTargetBuilds;

        for (int frame = 1; frame <= 30; frame++)
        {
            // What a battle does every frame: fighters move, bars follow, turn, shrink and reorder.
            fighter.Transform.Position = new Vector3(frame, 0, frame);
            // The frame number goes into each value, so every pass is a real change and not the
            // same value written again.
            bar.Transform.LocalScale = new Vector3(1, 1, 1) * (1f + frame);
            fill.RectTransform.SizeDelta = new Vector2(frame, 1);
            bar.SortingOrder = -frame;
            s.Host.Step();
        }
        // Checked before the casts below, because FreshCast forces a build of its own.
        Assert.Equal(builds, ui.KeptTargetBuilds);
        var kept = s.Cast();
        Assert.Equal(s.FreshCast(), kept);
        // Read again, since the fresh cast has moved the count.
        builds = ui.KeptTargetBuilds;

        // Rotation does not lay the interface out.
        s.Card.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        s.Host.Step();
        Assert.Equal(builds, ui.KeptTargetBuilds);

        // Two changes and three frames must cost a single build: the changes are gathered until
        // the next cast, and the frames after it reuse the result.
        s.Card.RectTransform.AnchoredPosition = new Vector2(-300, 0);
        s.Card.RectTransform.SizeDelta = new Vector2(10, 10);
        s.Host.StepFrames(3);
        Assert.Equal(builds + 1, ui.KeptTargetBuilds);
    }

    [Fact]
    public void Random_changes_between_ray_casts_at_several_points_give_the_hits_of_a_fresh_walk()
    {
        var s = new UiScene();
        // A fixed seed, so that a failing run can be repeated.
        var random = new Random(12);
        var points = new Vector2[4];
        var nodes = new List<Image> { s.Panel, s.Card, s.Badge, s.Other, s.Hidden, s.Plain, s.Boxed, s.Cover, s.Free };
        var canvases = new[] { s.Hud, s.Popup, s.Inner };
        // Clears out destroyed images before picking, because a later change would otherwise be
        // made to a dead one. An image whose destruction is still pending stays in the list until
        // a step carries it out.
        Image Any()
        {
            nodes.RemoveAll(n => !n.IsAlive);
            return nodes[random.Next(nodes.Count)];
        }
        var changes = new Action[]
        {
            () => Any().GetComponent<RectTransform>()?.SetSize(random.Next(0, 400), random.Next(0, 400)),
            () => Any().Transform.LocalPosition = new Vector3(random.Next(-600, 600), random.Next(-600, 600), 0),
            () => Any().Transform.LocalScale = new Vector3(random.Next(1, 4) * 0.5f, random.Next(1, 4) * 0.5f, 1),
            () => Any().GameObject.SetActive(random.Next(4) != 0),
            () => Any().Enabled = random.Next(4) != 0,
            () => Any().RaycastTarget = random.Next(4) != 0,
            () => Any().Transform.SetAsFirstSibling(),
            () =>
            {
                var child = Any().Transform;
                var parent = random.Next(5) == 0 ? null : Any().Transform;
                // Walks from the new parent up to the root and gives up if it meets the child,
                // since a node put under itself or its own descendant would close a loop. It also
                // covers the case where both picks are the same node.
                for (var p = parent; p is not null; p = p.Parent) if (p == child) return;
                child.SetParent(parent, random.Next(2) == 0);
            },
            () => nodes.Add(UiFactory.CreateImage(Any(), "added", size: new Vector2(random.Next(10, 300), random.Next(10, 300)))),
            () => { var c = canvases[random.Next(canvases.Length)]; c.SortingOrder = random.Next(-5, 10); },
            () => canvases[random.Next(canvases.Length)].Enabled = random.Next(4) != 0,
            () => s.Scaler.MatchWidthOrHeight = random.Next(3) * 0.5f,
            () => { if (random.Next(5) == 0) GameObject.Destroy(Any()); },
        };
        // Holds the answers for all the points, because they must be complete before the kept data
        // is dropped.
        var kept = new List<UiHit>[points.Length];
        for (int round = 0; round < 600; round++)
        {
            // Points on things as they are now, so that the changes move things onto and off them.
            for (int i = 0; i < points.Length; i++)
                points[i] = Any().GetComponent<RectTransform>() is { } rt ? s.Host.World.Ui.GetScreenRect(rt).Center : Point;
            // Mostly one change, now and then two: a mark missed by one is not hidden by another.
            for (int i = random.Next(4) == 0 ? 2 : 1; i > 0; i--) changes[random.Next(changes.Length)]();
            // Stepping only one round in four lets changes be cast both within the frame they were
            // made in and after it ended, and lets destructions pile up with other changes.
            if (random.Next(4) == 0) s.Host.Step();
            for (int i = 0; i < points.Length; i++) kept[i] = Cast(s, points[i]);
            // Called once, after the last kept cast. Called any earlier, it would make the
            // remaining points compare fresh answers with fresh ones.
            s.Host.World.Ui.RaycastInputChanged();
            for (int i = 0; i < points.Length; i++) Assert.Equal(Cast(s, points[i]), kept[i]);
        }
    }

    /// <summary>
    /// Like UiScene.Cast, but at a point the caller chooses.
    /// </summary>
    private static List<UiHit> Cast(UiScene s, Vector2 point)
    {
        var hits = new List<UiHit>();
        s.Host.World.Ui.RaycastAll(point, hits);
        return hits;
    }

    private sealed class LoggedButton : Button
    {
        public readonly List<string> Log = new();
        public override void OnPointerEnter() { base.OnPointerEnter(); Log.Add("enter"); }
        public override void OnPointerExit() { base.OnPointerExit(); Log.Add("exit"); }
        public override void OnPointerDown() { base.OnPointerDown(); Log.Add("down"); }
        public override void OnPointerUp() { base.OnPointerUp(); Log.Add("up"); }
        public override void OnPointerClick() { base.OnPointerClick(); Log.Add("click"); }
    }

    [Fact]
    public void A_still_pointer_hears_enter_exit_press_and_click_on_the_frame_the_interface_changes()
    {
        var s = new UiScene();
        // These three would lie over the button at the point: the cover, the card's later sibling
        // and the image on the inner canvas. The popup is shown again by a step below.
        s.Popup.GameObject.SetActive(false);
        s.Other.GameObject.SetActive(false);
        s.Holder.SetActive(false);
        var button = UiFactory.CreateButton<LoggedButton>(s.Card, "button", null, new Vector2(100, 100));
        var p = s.Host.Pointer;
        p.MoveTo(Point);
        // The steps run in order on one scene, each starting from the state the last one left. The
        // pointer's position is never changed here, only its press. In the step that shrinks the
        // parent and releases, the button is no longer under the pointer, so it hears up and exit
        // but no click.
        var steps = new (string What, Action Do, string[] Heard)[]
        {
            ("first frame", () => { }, new[] { "enter" }),
            ("still", () => { }, Array.Empty<string>()),
            ("moved away", () => button.RectTransform.AnchoredPosition = new Vector2(0, 500), new[] { "exit" }),
            ("moved back", () => button.RectTransform.AnchoredPosition = Vector2.Zero, new[] { "enter" }),
            ("covered", () => s.Popup.GameObject.SetActive(true), new[] { "exit" }),
            ("uncovered", () => s.Popup.Enabled = false, new[] { "enter" }),
            ("pressed", () => p.Press(), new[] { "down" }),
            ("parent shrunk, released", () => { s.Card.Transform.LocalScale = Vector3.Zero; p.Release(); }, new[] { "up", "exit" }),
            ("parent grown, pressed", () => { s.Card.Transform.LocalScale = Vector3.One; p.Press(); }, new[] { "enter", "down" }),
            ("released", () => p.Release(), new[] { "up", "click" }),
            ("its image no longer a target", () => button.GetComponent<Image>()!.RaycastTarget = false, new[] { "exit" }),
        };
        foreach (var (what, act, heard) in steps)
        {
            // Cleared first, so that each step is compared with its own events only, and an empty
            // list proves that nothing was raised.
            button.Log.Clear();
            act();
            // Exactly one step: an event that came a frame late would be missing here and turn up
            // in the next entry.
            s.Host.Step();
            Assert.True(heard.SequenceEqual(button.Log), $"{what}: heard {string.Join(",", button.Log)}");
        }
    }
}
