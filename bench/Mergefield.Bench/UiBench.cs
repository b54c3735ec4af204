/*
 * Builds three canvases of 40 buttons once, then times a walk over the drawables, a ray cast and a
 * tap on that one shared host. Setup has to run first, since it creates the host and moves the
 * pointer to the point the ray cast also uses. The visitor and the hit list are fields, so a
 * measured call creates neither.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.UI;

namespace Mergefield.Bench;

/// <summary>Interface cost per frame on a screen the size of the game's: layout walk, ray cast, pointer delivery.</summary>
[MemoryDiagnoser]
public class UiBench
{
    private HeadlessHost _host = null!;
    private readonly List<UiHit> _hits = new();
    private readonly CountingVisitor _visitor = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var w = _host.World;
        for (int c = 0; c < 3; c++)
        {
            var canvas = UiFactory.CreateCanvas(w, "canvas" + c, c);
            var panel = UiFactory.CreatePanel(canvas, "panel");
            for (int i = 0; i < 40; i++)
            {
                var b = UiFactory.CreateButton(panel, "b" + i, "button", new Vector2(120, 80), "label " + i);
                // A grid of eight columns 130 apart and rows 90 apart: button 10 is in column 2,
                // row 1, at (-190, -110).
                b.RectTransform.AnchoredPosition = new Vector2(i % 8 * 130 - 450, i / 8 * 90 - 200);
                UiFactory.CreateImage(b, "icon", "coin", size: new Vector2(30, 30));
            }
        }
        _host.Pointer.MoveTo(270, 480);
        _host.StepFrames(10);
    }

    [Benchmark]
    public int VisitAllScreenDrawables()
    {
        // The visitor outlives the call, so without this reset the count would grow from call to
        // call.
        _visitor.Count = 0;
        _host.World.Ui.VisitDrawables(RenderMode.ScreenSpaceOverlay, _visitor);
        return _visitor.Count;
    }

    [Benchmark]
    public int RaycastAtPointer()
    {
        _host.World.Ui.RaycastAll(new Vector2(270, 480), _hits);
        return _hits.Count;
    }

    [Benchmark]
    public void FrameWithHoverAndTap()
    {
        var p = _host.Pointer;
        // One operation covers two frames, one with the button down and one after its release.
        p.Press();
        _host.Step();
        p.Release();
        _host.Step();
    }

    private sealed class CountingVisitor : IUiDrawVisitor
    {
        public int Count;
        public void Visit(in UiDrawItem item) => Count++;
    }
}
