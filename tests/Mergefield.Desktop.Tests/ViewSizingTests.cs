using System.Numerics;
using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Desktop.Tests;

/// <summary>What the world pass may skip: only what the window cannot show, margins included.</summary>
public class ViewSizingTests
{
    [Theory]
    // window, a point's sideways offset at 10 units ahead, seen in the play area alone, seen in the window
    [InlineData(540, 960, 2.0f, true, true)]
    [InlineData(1280, 720, 5f, false, true)]     // in a wide window's side margin
    [InlineData(1280, 720, 12f, false, false)]   // beyond the window's edge too
    public void Shapes_in_the_margins_are_drawn_and_those_past_the_window_are_not(int windowW, int windowH, float x, bool inArea, bool inWindow)
    {
        var host = new HeadlessHost();
        var cam = new GameObject(host.World, "cam").AddComponent<Engine.Rendering.Camera>();
        cam.FieldOfView = 60f;
        var area = PlayArea.Fit(windowW, windowH);
        var point = new Vector3(x, 0f, 10f);

        Assert.Equal(inArea, new ViewSizing(cam, area.Width, area.Height, Matrix4x4.Identity).CanSee(point, 0.1f));
        Assert.Equal(inWindow, new ViewSizing(cam, area.Width, area.Height, area.ClipToWindow()).CanSee(point, 0.1f));
    }
}
