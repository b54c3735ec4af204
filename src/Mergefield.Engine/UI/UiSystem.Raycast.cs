using System.Numerics;
using Mergefield.Engine.Rendering;

namespace Mergefield.Engine.UI;

public sealed partial class UiSystem
{
    private readonly List<UiHit> _queryHits = new();

    /// <summary>
    /// Adds every active, enabled graphic with RaycastTarget under the screen point (pixels, origin top left),
    /// top-most first. The list is cleared first. Screen canvases lie over world-space ones.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<UiHit> results)
    {
        results.Clear();
        if (TargetsKept())
        {
            HitKeptTargets(screenPoint, results);
            return;
        }
        EnsureOrder();
        // Collect in draw order, then reverse so the top-most comes first.
        CollectHits(RenderMode.WorldSpace, screenPoint, results);
        CollectHits(RenderMode.ScreenSpaceOverlay, screenPoint, results);
        results.Reverse();
    }

    /// <summary>Whether any ray-cast graphic lies under the pointer now.</summary>
    public bool IsPointerOverAny => IsPointerOver(_world.Input.Position);

    public bool IsPointerOver(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _queryHits);
        bool any = _queryHits.Count > 0;
        _queryHits.Clear();
        return any;
    }

    private void CollectHits(RenderMode mode, Vector2 point, List<UiHit> results)
    {
        // World-space canvases need the main camera's view, taken at the first one to test and shared by all;
        // world-space canvases are rarely ray-cast (health bars are not), so most frames never ask for it.
        bool world = mode == RenderMode.WorldSpace;
        CameraProjection? view = null;
        bool viewTaken = false;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.Raycasts || c.RenderMode != mode || !c.IsAlive || !IsDrawnRoot(c)) continue;
            if (world && !viewTaken)
            {
                view = WorldView(mode);
                viewTaken = true;
            }
            // Without a main camera world-space canvases cannot be hit.
            if (world && view is null) return;
            var cx = new WalkContext(c, _world, null, results, point, view);
            UiLayout.Root(c, cx.K, out var root);
            Walk(c.Transform, in root, ref cx);
        }
    }
}
