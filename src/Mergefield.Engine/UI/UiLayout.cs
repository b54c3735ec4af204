using System.Numerics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.UI;

/// <summary>One laid-out object: where its pivot sits in its canvas's space and how big it is.</summary>
internal struct UiNode
{
    /// <summary>The root canvas above the object; null for a tree that is on no canvas.</summary>
    public Canvas? Canvas;
    /// <summary>Canvas-space position of the pivot (units, y up, origin at the canvas's lower left for screen canvases).</summary>
    public Vector2 Origin;
    /// <summary>Canvas units per local unit: the product of the local scales from the canvas down.</summary>
    public Vector2 Scale;
    public Vector2 Size;
    public Vector2 Pivot;
}

/// <summary>
/// Layout on demand. Nothing is cached: every answer walks the parent chain, so a moved or resized parent is
/// never stale, and nothing is allocated.
/// Rules: the first object (from the top) with a live canvas is the root; a screen canvas's root fills the screen
/// in reference units and ignores its own transform; a world-space canvas's root is its SizeDelta about its pivot
/// and is placed in the world by its transform. A child object without a RectTransform fills its parent.
/// </summary>
internal static class UiLayout
{
    public static void Resolve(Transform t, out UiNode n)
    {
        var parent = t.Parent;
        if (parent is not null)
        {
            Resolve(parent, out var p);
            if (p.Canvas is null && TryRoot(t, out n)) return;
            Child(in p, t, out n, out _);
            return;
        }
        if (!TryRoot(t, out n)) FreeRoot(t, out n);
    }

    public static Rect RectInParent(RectTransform rt)
    {
        var t = rt.Transform;
        var parent = t.Parent;
        if (parent is not null)
        {
            Resolve(parent, out var p);
            if (p.Canvas is not null || LiveCanvas(t.GameObject) is null)
            {
                Child(in p, t, out var c, out var pivotPos);
                return new Rect(pivotPos.X - c.Pivot.X * c.Size.X, pivotPos.Y - c.Pivot.Y * c.Size.Y, c.Size.X, c.Size.Y);
            }
        }
        Resolve(t, out var n);
        return new Rect(n.Origin.X - n.Pivot.X * n.Size.X, n.Origin.Y - n.Pivot.Y * n.Size.Y, n.Size.X, n.Size.Y);
    }

    /// <summary>GetComponent&lt;RectTransform&gt; without the generic type test: layout asks it for every node of every walk.</summary>
    private static RectTransform? RectOf(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform rt && !rt.Destroyed) return rt;
        return null;
    }

    public static bool TryRoot(Transform t, out UiNode n)
    {
        var canvas = LiveCanvas(t.GameObject);
        if (canvas is null)
        {
            n = default;
            return false;
        }
        Root(canvas, out n);
        return true;
    }

    public static void Root(Canvas canvas, out UiNode n) => Root(canvas, canvas.ScaleFactor, out n);

    /// <param name="scaleFactor">The canvas's <see cref="Canvas.ScaleFactor"/>, when the caller has it already.</param>
    public static void Root(Canvas canvas, float scaleFactor, out UiNode n)
    {
        n = default;
        n.Canvas = canvas;
        n.Scale = Vector2.One;
        if (canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            float k = scaleFactor;
            var screen = canvas.World.Screen;
            n.Size = new Vector2(screen.Width / k, screen.Height / k);
            n.Pivot = new Vector2(0.5f, 0.5f);
            n.Origin = n.Size * 0.5f;
        }
        else
        {
            var rt = RectOf(canvas.GameObject);
            n.Size = rt?.SizeDelta ?? Vector2.Zero;
            n.Pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
            n.Origin = Vector2.Zero;
        }
    }

    private static void FreeRoot(Transform t, out UiNode n)
    {
        var rt = RectOf(t.GameObject);
        var s = t.LocalScale;
        n = default;
        n.Size = rt?.SizeDelta ?? Vector2.Zero;
        n.Pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        n.Scale = new Vector2(s.X, s.Y);
    }

    /// <summary>Lays a child out in its parent. <paramref name="pivotPos"/> is the child's pivot in the parent's local space.</summary>
    public static void Child(in UiNode p, Transform t, out UiNode n, out Vector2 pivotPos)
    {
        var rt = RectOf(t.GameObject);
        var lp = t.LocalPosition;
        var offset = new Vector2(lp.X, lp.Y);
        n = default;
        n.Canvas = p.Canvas;
        if (rt is null)
        {
            n.Size = p.Size;
            n.Pivot = p.Pivot;
            pivotPos = offset;
        }
        else
        {
            var parentMin = -p.Pivot * p.Size;
            var aMin = parentMin + rt.AnchorMin * p.Size;
            var aMax = parentMin + rt.AnchorMax * p.Size;
            n.Size = aMax - aMin + rt.SizeDelta;
            n.Pivot = rt.Pivot;
            pivotPos = aMin + (aMax - aMin) * rt.Pivot + offset;
        }
        var s = t.LocalScale;
        n.Origin = p.Origin + p.Scale * pivotPos;
        n.Scale = p.Scale * new Vector2(s.X, s.Y);
    }

    /// <summary>The node's rectangle in canvas space (units, y up), scale included.</summary>
    public static Rect CanvasRect(in UiNode n)
    {
        float x0 = n.Origin.X - n.Scale.X * n.Pivot.X * n.Size.X;
        float x1 = n.Origin.X + n.Scale.X * (1f - n.Pivot.X) * n.Size.X;
        float y0 = n.Origin.Y - n.Scale.Y * n.Pivot.Y * n.Size.Y;
        float y1 = n.Origin.Y + n.Scale.Y * (1f - n.Pivot.Y) * n.Size.Y;
        return Rect.MinMax(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>Canvas-space rectangle of a screen canvas to pixels (origin top left).</summary>
    public static Rect ToScreen(Rect c, float k, int screenHeight) =>
        new(c.X * k, screenHeight - c.YMax * k, c.Width * k, c.Height * k);

    /// <summary>Pixel bounds of a world-space canvas rectangle as the camera sees it; empty when any corner is behind the camera.</summary>
    public static Rect ProjectToScreen(Rect c, in Matrix4x4 canvasToWorld, Camera? camera) =>
        camera is null ? default : ProjectToScreen(c, in canvasToWorld, camera.Projection());

    public static Rect ProjectToScreen(Rect c, in Matrix4x4 canvasToWorld, in CameraProjection camera)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3((i & 1) == 0 ? c.XMin : c.XMax, (i & 2) == 0 ? c.YMin : c.YMax, 0f);
            var s = camera.WorldToScreenPoint(Vector3.Transform(local, canvasToWorld));
            if (s.Z <= 0f) return default;
            x0 = MathF.Min(x0, s.X);
            y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X);
            y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    public static Canvas? LiveCanvas(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && !c.Destroyed) return c.IsAlive ? c : null;
        return null;
    }
}
