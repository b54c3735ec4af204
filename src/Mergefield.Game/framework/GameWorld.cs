using Mergefield.Engine.Hosting;

namespace Mergefield.Game.Framework;

/// <summary>
/// The world the game's static helpers work in (single-instance lookups, the pointer-over-interface test).
/// The scene builders call <see cref="Attach"/> with their world each time they build; the first call for a new
/// world resets every registered static, so a new host starts like a new process. Later calls for the same world
/// change nothing, which keeps statics alive across scene reloads.
/// </summary>
public static class GameWorld
{
    private static World? _current;

    public static World? Current => _current;

    /// <summary>The attached world; a lookup before any scene was built is a set-up fault.</summary>
    public static World Require() =>
        _current ?? throw new InvalidOperationException("No game world attached: a scene builder must call GameWorld.Attach(world) first.");

    public static void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ReferenceEquals(_current, world)) return;
        StaticState.ResetAll();
        _current = world;
    }

    /// <summary>Forgets the world (and with it every registered static).</summary>
    public static void Detach()
    {
        StaticState.ResetAll();
        _current = null;
    }
}
