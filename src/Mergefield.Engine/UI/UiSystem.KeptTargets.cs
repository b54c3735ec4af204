using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.UI;

/// <summary>
/// The ray cast's targets kept between frames. In a battle the interface mostly stands still, so the ray cast keeps
/// every ray-cast graphic of the screen canvases with its pixel rectangle, in draw order, and answers a point from
/// that list until something that decides it changes. The walk that builds the list watches every transform it reads
/// (<see cref="Transform.Watch"/>, for <see cref="LayoutReads"/>): the ray-cast canvases with their parents, and each
/// laid-out node. A change there (local position or scale, a rectangle, a graphic's target flag, a component added or
/// removed, an enable, an activation of the object or of a child, a parent, the child order), a canvas registered or
/// removed, a canvas's ray-cast flag or render mode, or another screen size drops the list (Hosting/EngineRules.md,
/// rule 3).
/// A drawn world-space canvas that is ray-cast is seen through the camera, which moves freely: while one is drawn
/// nothing is kept and every ray cast walks as it always did.
/// </summary>
public sealed partial class UiSystem
{
    private readonly record struct KeptTarget(Graphic Graphic, GameObject GameObject, Canvas Canvas, Rect ScreenRect);

    private readonly List<KeptTarget> _targets = new();
    private readonly TargetKeeper _keeper;
    private readonly List<Transform> _watched = new();
    private bool _targetsStale = true;
    private bool _targetsKept;
    private int _keptWidth;
    private int _keptHeight;

    /// <summary>How many times the kept targets were built: a still interface builds them once.</summary>
    internal int KeptTargetBuilds { get; private set; }

    /// <summary>What the interface lays out and hits by: never a rotation.</summary>
    private const Change LayoutReads = Change.Position | Change.Scale | Change.Tree;

    /// <summary>Something the ray cast reads has changed: the kept targets are rebuilt at the next ray cast.</summary>
    internal void RaycastInputChanged() => _targetsStale = true;

    void IChangeWatcher.Changed(Transform where, Change what) => _targetsStale = true;

    /// <summary>Whether the kept targets answer the ray cast now; rebuilds them first when they are out of date.</summary>
    private bool TargetsKept()
    {
        var screen = _world.Screen;
        if (_targetsStale || screen.Width != _keptWidth || screen.Height != _keptHeight) KeepTargets(screen.Width, screen.Height);
        return _targetsKept;
    }

    /// <summary>Adds the kept targets under the point, top-most first, as the walk would find them.</summary>
    private void HitKeptTargets(System.Numerics.Vector2 point, List<UiHit> results)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var k = _targets[i];
            // The layer is read now: it decides no rectangle, so it is not watched.
            if (k.ScreenRect.Contains(point)) results.Add(new UiHit(k.Graphic, k.GameObject, k.GameObject.Layer, k.Canvas));
        }
    }

    private void KeepTargets(int width, int height)
    {
        for (int i = 0; i < _watched.Count; i++) _watched[i].Unwatch(this);
        _watched.Clear();
        _targets.Clear();
        _targetsStale = false;
        _targetsKept = false;
        KeptTargetBuilds++;
        _keptWidth = width;
        _keptHeight = height;
        EnsureOrder();

        // A ray-cast canvas's object and parents decide whether it is a drawn root (activity, enable, nesting).
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.Raycasts) continue;
            for (Transform? t = c.Transform; t is not null; t = t.Parent) Watch(t);
            if (c.RenderMode == RenderMode.WorldSpace && c.IsAlive && IsDrawnRoot(c)) return;
        }

        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.Raycasts || c.RenderMode != RenderMode.ScreenSpaceOverlay || !c.IsAlive || !IsDrawnRoot(c)) continue;
            // The drawing walk hands over every graphic with its rectangle; the keeper takes the ones a ray cast can hit.
            var cx = new WalkContext(c, _world, _keeper, null, default, null);
            UiLayout.Root(c, cx.K, out var root);
            Walk(c.Transform, in root, ref cx);
            WatchTree(c.Transform);
        }
        _targetsKept = true;
    }

    private void Watch(Transform t)
    {
        if (t.Watch(this, LayoutReads)) _watched.Add(t);
    }

    /// <summary>Watches the nodes the walk reads: this one and its active children, all the way down.</summary>
    private void WatchTree(Transform t)
    {
        Watch(t);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveInHierarchy) WatchTree(child);
        }
    }

    /// <summary>Keeps the graphics a ray cast can hit, in the order the walk hands them over.</summary>
    private sealed class TargetKeeper(List<KeptTarget> targets) : IUiDrawVisitor
    {
        public void Visit(in UiDrawItem item)
        {
            var g = item.Graphic;
            if (g.RaycastTarget && !item.ScreenRect.IsEmpty) targets.Add(new KeptTarget(g, g.GameObject, item.Canvas, item.ScreenRect));
        }
    }
}
