using Mergefield.Engine.Hosting;
using Mergefield.Engine.UI;

namespace Mergefield.Game.Meta;

/// <summary>
/// The popups as the scene holds them, found where a popup lies: at the top of an interface canvas, the rest of the
/// interface under it. The keys, the bot and the tests ask here, so a new popup needs no list of its own anywhere.
/// </summary>
public static class ScenePopups
{
    /// <summary>The open popups, in draw order (the last one is on top), added to <paramref name="open"/> after it is cleared.</summary>
    public static List<Popup> Open(World world, List<Popup> open)
    {
        open.Clear();
        var canvases = world.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var top = canvases[i].Transform;
            if (!top.GameObject.ActiveInHierarchy) continue;
            for (int j = 0; j < top.ChildCount; j++)
                if (top.GetChild(j).GameObject is { ActiveSelf: true } child && child.GetComponent<Popup>() is { IsAlive: true } popup)
                    open.Add(popup);
        }
        return open;
    }

    public static List<Popup> Open(World world) => Open(world, new List<Popup>());

    /// <summary>The open popup drawn last, or none.</summary>
    public static Popup? Top(World world)
    {
        var open = Open(world);
        return open.Count > 0 ? open[^1] : null;
    }

    /// <summary>Every popup at the top of a canvas, open or not.</summary>
    public static List<Popup> All(World world)
    {
        var all = new List<Popup>();
        var canvases = world.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var top = canvases[i].Transform;
            for (int j = 0; j < top.ChildCount; j++)
                if (top.GetChild(j).GameObject.GetComponent<Popup>() is { IsAlive: true } popup) all.Add(popup);
        }
        return all;
    }
}
