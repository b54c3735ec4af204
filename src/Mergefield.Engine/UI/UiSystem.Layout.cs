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
        UiLayout.Resolve(rt.transform, out var n);
        if (n.canvas is null) return default;
        var canvasRect = UiLayout.CanvasRect(in n);
        if (n.canvas.renderMode == RenderMode.ScreenSpaceOverlay)
            return UiLayout.ToScreen(canvasRect, n.canvas.scaleFactor, _world.Screen.height);
        var m = n.canvas.transform.localToWorldMatrix;
        return UiLayout.ProjectToScreen(canvasRect, in m, _world.MainCamera);
    }

    /// <summary>The object's rectangle in its root canvas's space (units, y up, scale included).</summary>
    public Rect GetCanvasRect(RectTransform rt)
    {
        UiLayout.Resolve(rt.transform, out var n);
        return UiLayout.CanvasRect(in n);
    }

    /// <summary>The root canvas the object is laid out on, or null.</summary>
    public Canvas? GetCanvas(Component c)
    {
        UiLayout.Resolve(c.transform, out var n);
        return n.canvas;
    }

    /// <summary>Every drawn graphic of the root canvases of one render mode, canvas by canvas in draw order.</summary>
    public void VisitDrawables(RenderMode mode, IUiDrawVisitor visitor)
    {
        EnsureOrder();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.renderMode == mode) VisitDrawables(c, visitor);
        }
    }

    /// <summary>The drawn graphics of one root canvas in draw order (nothing for an inactive or nested canvas).</summary>
    public void VisitDrawables(Canvas canvas, IUiDrawVisitor visitor)
    {
        if (!canvas.IsAlive || !IsDrawnRoot(canvas)) return;
        var cx = new WalkContext(canvas, _world, visitor, null, default);
        UiLayout.Root(canvas, out var root);
        Walk(canvas.transform, in root, ref cx);
    }

    private struct WalkContext
    {
        public readonly Canvas canvas;
        public readonly bool world;
        public readonly float k;
        public readonly int screenHeight;
        public readonly System.Numerics.Matrix4x4 toWorld;
        public readonly CameraProjection? camera;
        public readonly IUiDrawVisitor? visitor;
        public readonly List<UiHit>? hits;
        public readonly System.Numerics.Vector2 point;

        public WalkContext(Canvas canvas, Hosting.World w, IUiDrawVisitor? visitor, List<UiHit>? hits, System.Numerics.Vector2 point)
        {
            this.canvas = canvas;
            world = canvas.renderMode == RenderMode.WorldSpace;
            k = world ? 1f : canvas.scaleFactor;
            screenHeight = w.Screen.height;
            toWorld = world ? canvas.transform.localToWorldMatrix : System.Numerics.Matrix4x4.Identity;
            camera = world ? w.MainCamera?.Projection() : null;
            this.visitor = visitor;
            this.hits = hits;
            this.point = point;
        }
    }

    private static void Walk(Transform t, in UiNode n, ref WalkContext cx)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;

        var comps = go.Components;
        bool computed = false;
        Rect canvasRect = default, screenRect = default;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.isActiveAndEnabled) continue;
            // A ray cast needs the rectangles of ray-cast targets only.
            if (cx.visitor is null && !g.raycastTarget) continue;
            if (!computed)
            {
                canvasRect = UiLayout.CanvasRect(in n);
                screenRect = cx.world
                    ? cx.camera is { } view ? UiLayout.ProjectToScreen(canvasRect, in cx.toWorld, in view) : default
                    : UiLayout.ToScreen(canvasRect, cx.k, cx.screenHeight);
                computed = true;
            }
            cx.visitor?.Visit(new UiDrawItem(g, cx.canvas, screenRect, canvasRect, n.scale, cx.k));
            if (cx.hits is not null && g.raycastTarget && !screenRect.IsEmpty && screenRect.Contains(cx.point))
                cx.hits.Add(new UiHit(g, go, go.layer, cx.canvas));
        }

        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue; // hidden: neither drawn nor hit, no layout needed
            UiLayout.Child(in n, child, out var cn, out _);
            Walk(child, in cn, ref cx);
        }
    }
}
