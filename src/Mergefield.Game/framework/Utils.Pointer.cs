using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;

namespace Mergefield.Game.Framework;

public static partial class Utils
{
    /// <summary>The layer number of "UI", looked up on first use.</summary>
    public static int UILayer = -1;

    [ThreadStatic] private static List<UiHit>? _hits;

    /// <summary>True when any interface element on the "UI" layer lies under the pointer.</summary>
    public static bool IsPointerOverUIElement(World? world = null)
    {
        world ??= GameWorld.Require();
        if (UILayer == -1) UILayer = LayerMask.NameToLayer("UI");
        var hits = _hits ??= new List<UiHit>(16);
        hits.Clear();
        world.Ui.RaycastAll(world.Input.position, hits);
        for (int i = 0; i < hits.Count; i++)
            if (hits[i].layer == UILayer) return true;
        return false;
    }
}
