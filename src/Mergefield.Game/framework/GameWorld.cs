using System.Runtime.CompilerServices;
using Mergefield.Engine.Hosting;

namespace Mergefield.Game.Framework;

/// <summary>
/// The world the game's static helpers work in (single-instance lookups, the pointer-over-interface test, every
/// <see cref="WorldStatic{T}"/>). <see cref="GameBootstrap"/> attaches its world; from then on the thread that
/// runs the world reads that world's values.
/// </summary>
/// <remarks>
/// The binding is per thread because a world runs on one thread (its main thread: frames, routines, and the
/// service completions handed back through its queue), and the simulator runs many worlds, one per thread.
/// </remarks>
public static class GameWorld
{
    [ThreadStatic] private static World? _current;
    [ThreadStatic] private static WorldStatics? _statics;

    private static readonly ConditionalWeakTable<World, WorldStatics> ByWorld = new();

    public static World? Current => _current;

    /// <summary>The attached world; a lookup before any scene was built is a set-up fault.</summary>
    public static World Require() => _current ?? throw NotAttached();

    internal static WorldStatics RequireStatics() => _statics ?? throw NotAttached();

    /// <summary>Makes the world this thread's; a world seen for the first time starts from every initial value.</summary>
    public static void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _statics = ByWorld.GetValue(world, static _ => new WorldStatics());
        _current = world;
    }

    /// <summary>Starts the attached world's values afresh, as a new run of the game does.</summary>
    public static void Restart()
    {
        var world = Require();
        ByWorld.AddOrUpdate(world, _statics = new WorldStatics());
    }

    /// <summary>Leaves this thread without a world.</summary>
    public static void Detach()
    {
        _current = null;
        _statics = null;
    }

    private static InvalidOperationException NotAttached() =>
        new("No game world attached to this thread: call GameWorld.Attach(world) first (GameBootstrap does).");
}
