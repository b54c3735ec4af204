using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Game.Framework;

namespace Mergefield.Game.Meta;

/// <summary>
/// The fighters' bars of one world, laid out together once a frame: each stands at its own place, then the shown
/// health strips are taken nearest first and a strip that would overlap one already placed is lifted just above it
/// on the screen, so no strip is hidden behind another however the fighters crowd.
/// </summary>
internal sealed class BarStack
{
    private static readonly WorldStatic<BarStack?> PerWorld = new();

    private readonly List<FacingBar> _bars = new();
    private readonly List<FacingBar> _strips = new();
    private readonly List<(Vector2 Min, Vector2 Max)> _placed = new();
    private int _laidOutFrame = -1;

    /// <summary>Screen pixels kept between two stacked strips.</summary>
    private const float Gap = 1f;

    public static BarStack Of(World world) => PerWorld.Value ??= new BarStack();

    public void Add(FacingBar bar)
    {
        _bars.Add(bar);
        // Every bar may show its strip: a layout's lists have room for them all.
        _strips.Capacity = _placed.Capacity = _bars.Capacity;
    }

    public void Remove(FacingBar bar) => _bars.Remove(bar);

    public void LayOut(int frame)
    {
        if (frame == _laidOutFrame) return;
        _laidOutFrame = frame;
        _strips.Clear();
        foreach (var bar in _bars)
        {
            if (!bar.IsAlive) continue;
            bar.Place();
            if (bar.StripShown && bar.Depth > 0f) _strips.Add(bar);
        }
        if (_strips.Count < 2) return;
        var cam = _strips[0].World.MainCamera;
        if (cam is null) return;
        _strips.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        var up = Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation);
        _placed.Clear();
        foreach (var bar in _strips)
        {
            var centre = cam.WorldToScreenPoint(bar.Anchor);
            var size = bar.StripWorldSize();
            // Pixels per world unit at the bar's depth, along the picture's height.
            float perUnit = MathF.Abs(cam.WorldToScreenPoint(bar.Anchor + up).Y - centre.Y);
            var half = size * perUnit * 0.5f;
            var c = new Vector2(centre.X, centre.Y);
            float lift = 0f;
            for (int moved = 0; moved <= _placed.Count; moved++)
            {
                bool clear = true;
                foreach (var (min, max) in _placed)
                {
                    if (c.X + half.X <= min.X || c.X - half.X >= max.X) continue;
                    if (c.Y - lift + half.Y <= min.Y || c.Y - lift - half.Y >= max.Y) continue;
                    lift = MathF.Max(lift, c.Y + half.Y - min.Y + Gap);
                    clear = false;
                }
                if (clear) break;
            }
            _placed.Add((new Vector2(c.X - half.X, c.Y - lift - half.Y), new Vector2(c.X + half.X, c.Y - lift + half.Y)));
            if (lift > 0f && perUnit > 0f) bar.Transform.Position = bar.Anchor + up * (lift / perUnit);
        }
    }
}
