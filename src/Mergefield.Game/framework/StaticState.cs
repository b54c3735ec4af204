namespace Mergefield.Game.Framework;

/// <summary>
/// Process-wide game state (shared instances, the last battle result, ...) lives in static fields, as the game
/// needs it to survive scene reloads. A new host stands for a new process, so every such static registers a reset
/// here, and <see cref="ResetAll"/> (called by <see cref="GameWorld.Attach"/> for a new world, and by tests)
/// clears them all.
/// </summary>
public static class StaticState
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = new();

    /// <summary>Registers a reset; typically from the static constructor of the class that owns the static.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = Resets.ToArray();
        foreach (var r in resets) r();
    }
}
