using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Storage;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Content;
using Mergefield.Game.Meta;

namespace Mergefield.Desktop.Tests.Driving;

/// <summary>
/// Where things are in the window, in window pixels: the same game scene built headless on the same profile and
/// screen size, so the board camera, the fighters and the interface layout are the program's own, not copied numbers.
/// </summary>
internal sealed class ScreenMap
{
    private readonly HeadlessHost _host;
    private readonly World _world;

    private ScreenMap(HeadlessHost host)
    {
        _host = host;
        _world = host.World;
    }

    /// <summary>Runs the game headless on a copy of <paramref name="profile"/> until its level is up.</summary>
    public static ScreenMap For(Action<IPreferenceStore> profile)
    {
        var prefs = new MemoryPreferenceStore();
        profile(prefs);
        var host = new HeadlessHost(seed: 1, prefs, new DeviceInfo { IsDevelopmentBuild = true }, DesktopApp.Width, DesktopApp.Height);
        Mergefield.Game.GameBootstrap.Start(host.World);
        host.StepUntil(() => LevelControl.instance is { cur_level: > 0 }, 60 * 10);
        Assert.True(LevelControl.instance is { cur_level: > 0 }, "the game scene did not load headless");
        host.StepFrames(3);
        return new ScreenMap(host);
    }

    public Vector2 Project(Vector3 world)
    {
        var p = _world.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The middle of a board cell (index = row * 3 + column).</summary>
    public Vector2 Cell(int index) => Project(BoardLayout.Cell(index));

    /// <summary>A point on the body of the fighter standing on a cell, where a finger would take hold of it.</summary>
    public Vector2 FighterOn(int cell)
    {
        var control = LevelControl.instance!;
        var ally = control.allies.Find(a => a.grid == control.grid.grids[cell]);
        Assert.True(ally is not null, $"no fighter on cell {cell} in the headless layout");
        // The model, which stands a little toward the camera from its cell's centre.
        return Project(ally!.body.Position + new Vector3(0f, 0.4f, 0f));
    }

    /// <summary>Starts the battle in the headless layout, for the elements that show only then.</summary>
    public void StartBattle()
    {
        LevelControl.instance!.StartBattle();
        _host.StepFrames(2);
    }

    /// <summary>Opens a popup of the interface controller in the headless layout, as the game would.</summary>
    public void Show(Func<UIController, Popup?> popup, object? data)
    {
        var p = popup(UIController.instace!);
        Assert.True(p is not null, "no such popup");
        p!.Show(data);
        _host.StepFrames(30); // the panel grows in over 0.2 s
    }

    /// <summary>The screen rectangle of an active element found by name inside the active object <paramref name="within"/>.</summary>
    public Rect Element(string name, string within)
    {
        var parent = _world.Scenes.Find(within);
        Assert.True(parent is not null, $"no active '{within}' in the headless layout");
        var go = Find(parent!.Transform, name);
        Assert.True(go is not null, $"no active element '{name}' in '{within}' in the headless layout");
        return _world.Ui.GetScreenRect(go!.Rect());
    }

    private static GameObject? Find(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveInHierarchy) continue;
            if (c.GameObject.Name == name) return c.GameObject;
            if (Find(c, name) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>The screen rectangle of an active interface element found by name.</summary>
    public Rect Element(string name)
    {
        var go = _world.Scenes.Find(name);
        Assert.True(go is not null, $"no active element '{name}' in the headless layout");
        return _world.Ui.GetScreenRect(go!.Rect());
    }
}
