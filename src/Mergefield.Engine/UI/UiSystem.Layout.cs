using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// The object's rectangle in screen pixels (origin top left), with the local scales of it and its parents.
    /// A world-space canvas's rectangles are projected through the main camera. Empty when the object is on no canvas.
    /// </summary>
    public Rect GetScreenRect(RectTransform rt)
    {
        UiLayout.Resolve(rt.Transform, out var n);
        if (n.Canvas is null) return default;
        var canvasRect = UiLayout.CanvasRect(in n);
        if (n.Canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
            return UiLayout.ToScreen(canvasRect, n.Canvas.ScaleFactor, _world.Screen.Height);
        var m = n.Canvas.Transform.LocalToWorldMatrix;
        return UiLayout.ProjectToScreen(canvasRect, in m, _world.MainCamera);
    }

    /// <summary>The object's rectangle in its root canvas's space (units, y up, scale included).</summary>
    public Rect GetCanvasRect(RectTransform rt)
    {
        UiLayout.Resolve(rt.Transform, out var n);
        return UiLayout.CanvasRect(in n);
    }

    /// <summary>The root canvas the object is laid out on, or null.</summary>
    public Canvas? GetCanvas(Component c)
    {
        UiLayout.Resolve(c.Transform, out var n);
        return n.Canvas;
    }

    /// <summary>Every drawn graphic of the root canvases of one render mode, canvas by canvas in draw order.</summary>
    public void VisitDrawables(RenderMode mode, IUiDrawVisitor visitor)
    {
        EnsureOrder();
        var view = WorldView(mode);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.RenderMode == mode) VisitDrawables(c, visitor, view);
        }
    }

    /// <summary>The drawn graphics of one root canvas in draw order (nothing for an inactive or nested canvas).</summary>
    public void VisitDrawables(Canvas canvas, IUiDrawVisitor visitor) => VisitDrawables(canvas, visitor, WorldView(canvas.RenderMode));

    private void VisitDrawables(Canvas canvas, IUiDrawVisitor visitor, CameraProjection? view)
    {
        if (!canvas.IsAlive || !IsDrawnRoot(canvas)) return;
        var cx = new WalkContext(canvas, _world, visitor, null, default, view);
        UiLayout.Root(canvas, cx.K, out var root);
        Walk(canvas.Transform, in root, ref cx);
    }

    private struct WalkContext
    {
        public readonly Canvas Canvas;
        public readonly bool World;
        public readonly float K;
        public readonly int ScreenHeight;
        public readonly System.Numerics.Matrix4x4 ToWorld;
        public readonly CameraProjection? Camera;
        public readonly IUiDrawVisitor? Visitor;
        public readonly List<UiHit>? Hits;
        public readonly System.Numerics.Vector2 Point;

        /// <param name="view">The main camera's view, taken once for all the canvases of a walk (world-space canvases only).</param>
        public WalkContext(Canvas canvas, Hosting.World w, IUiDrawVisitor? visitor, List<UiHit>? hits, System.Numerics.Vector2 point,
            CameraProjection? view)
        {
            this.Canvas = canvas;
            World = canvas.RenderMode == RenderMode.WorldSpace;
            K = World ? 1f : canvas.ScaleFactor;
            ScreenHeight = w.Screen.Height;
            ToWorld = World ? canvas.Transform.LocalToWorldMatrix : System.Numerics.Matrix4x4.Identity;
            Camera = World ? view : null;
            this.Visitor = visitor;
            this.Hits = hits;
            this.Point = point;
        }
    }

    /// <summary>The main camera's view for world-space canvases; none for screen ones or without a camera.</summary>
    private CameraProjection? WorldView(RenderMode mode) => mode == RenderMode.WorldSpace ? _world.MainCamera?.Projection() : null;

    /// <summary>Draws or hits one node and its active children; the node is active (a drawn root or a child tested below).</summary>
    private static void Walk(Transform t, in UiNode n, ref WalkContext cx)
    {
        var go = t.GameObject;

        var comps = go.ComponentList;
        bool computed = false;
        Rect canvasRect = default, screenRect = default;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            // A ray cast needs the rectangles of ray-cast targets only.
            if (cx.Visitor is null && !g.RaycastTarget) continue;
            if (!computed)
            {
                canvasRect = UiLayout.CanvasRect(in n);
                screenRect = cx.World
                    ? cx.Camera is { } view ? UiLayout.ProjectToScreen(canvasRect, in cx.ToWorld, in view) : default
                    : UiLayout.ToScreen(canvasRect, cx.K, cx.ScreenHeight);
                computed = true;
            }
            cx.Visitor?.Visit(new UiDrawItem(g, cx.Canvas, screenRect, canvasRect, n.Scale, cx.K));
            if (cx.Hits is not null && g.RaycastTarget && !screenRect.IsEmpty && screenRect.Contains(cx.Point))
                cx.Hits.Add(new UiHit(g, go, go.Layer, cx.Canvas));
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue; // hidden: neither drawn nor hit, no layout needed
            UiLayout.Child(in n, child, out var cn, out _);
            Walk(child, in cn, ref cx);
        }
    }
}
