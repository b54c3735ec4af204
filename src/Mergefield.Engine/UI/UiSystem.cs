using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.UI;

/// <summary>The interface: canvases, the pointer ray cast and button notifications.</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal void DeliverPointer() { }
}
