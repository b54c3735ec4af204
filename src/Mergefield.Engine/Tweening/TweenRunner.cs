using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Tweening;

/// <summary>Advances every running tween and delayed call once per frame.</summary>
public sealed class TweenRunner
{
    private readonly World _world;

    internal TweenRunner(World world) => _world = world;

    internal void Tick() { }
}
