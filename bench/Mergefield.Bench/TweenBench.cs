using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;

namespace Mergefield.Bench;

/// <summary>Cost of one tween step with many tweens running; a warmed-up step should allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    private HeadlessHost _host = null!;
    private float _sink;

    [Params(100, 2000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var w = _host.World;
        for (int i = 0; i < Tweens; i++)
        {
            Transform t = w.CreateObject("t" + i).Transform;
            // Long enough never to finish during a run: this measures the steady state.
            switch (i % 4)
            {
                case 0: t.TweenMove(new Vector3(i, 1, 2), 1e6f); break;
                case 1: t.TweenRotate(new Vector3(0, 90, 0), 1e6f).SetEase(Ease.OutBack); break;
                case 2: t.TweenJump(new Vector3(3, 0, i), 2f, 1, 1e6f).SetEase(Ease.Linear); break;
                default: w.Tweens.To(() => _sink, v => _sink = v, 10f, 1e6f).SetUnscaled(); break;
            }
        }
        _host.StepFrames(3);
    }

    [Benchmark]
    public void TickTweens()
    {
        _host.World.Tweens.Tick();
    }

    /// <summary>Starting and finishing short tweens: the churn of pop-up effects and button bounces.</summary>
    [Benchmark]
    public void StartAndFinishShortTweens()
    {
        var w = _host.World;
        for (int i = 0; i < 20; i++) w.Tweens.To(() => _sink, v => _sink = v, 1f, 0f);
        w.Tweens.Tick();
    }
}
