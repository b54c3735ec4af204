using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.UI;

/// <summary>
/// The interface: the canvases, layout queries, the pointer ray cast and button notifications.
/// Draw order: world-space canvases, then screen canvases, each group by SortingOrder then creation; inside a
/// canvas depth first in child order, so later objects lie on top. The ray cast answers in the reverse order.
/// </summary>
public sealed partial class UiSystem : IChangeWatcher
{
    /// <summary>Whether <paramref name="a"/> is drawn after <paramref name="b"/>: by SortingOrder, then creation.</summary>
    private static bool DrawnAfter(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder > b.SortingOrder : a.Serial > b.Serial;

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private long _serial;
    private bool _orderDirty;

    internal UiSystem(World world)
    {
        _world = world;
        _keeper = new TargetKeeper(_targets);
    }

    /// <summary>Every registered canvas (nested ones included), by SortingOrder then creation.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureOrder();
            return _canvases;
        }
    }

    /// <summary>True when the canvas is live, active, enabled and not inside another canvas (nested ones are laid out as plain children).</summary>
    public static bool IsDrawnRoot(Canvas c)
    {
        if (!c.IsActiveAndEnabled) return false;
        for (var p = c.Transform.Parent; p is not null; p = p.Parent)
            if (UiLayout.LiveCanvas(p.GameObject) is not null) return false;
        return true;
    }

    internal void Register(Canvas c)
    {
        c.Serial = ++_serial;
        _canvases.Add(c);
        _orderDirty = true;
        RaycastInputChanged();
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    private void EnsureOrder()
    {
        if (!_orderDirty) return;
        // Insertion sort: health bars change their order a little every frame as fighters move, so the list is nearly
        // sorted. Serials are unique, so the order is total and any sort gives this same list.
        var list = _canvases;
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && DrawnAfter(list[j], c))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
        _orderDirty = false;
    }
}
