using System.Numerics;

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
        // Without a main camera world-space canvases cannot be hit; with one, its view is taken once for all.
        var view = WorldView(mode);
        if (mode == RenderMode.WorldSpace && view is null) return;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.RenderMode != mode || !c.Raycasts || !c.IsAlive || !IsDrawnRoot(c)) continue;
            var cx = new WalkContext(c, _world, null, results, point, view);
            UiLayout.Root(c, out var root);
            Walk(c.Transform, in root, ref cx);
        }
    }
}
