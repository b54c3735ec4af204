namespace Mergefield.Game.Framework;

/// <summary>
/// A value the game keeps for its whole run (a shared instance, the last battle result, ...). The code reads it like
/// a static, but every world holds its own copy: a world starts from the initial value, keeps it across its scene
/// reloads, and never sees another world's (the simulator runs many worlds at once, one per thread). Declare it
/// beside the static it stands for; this is the game's one mechanism for process-wide state.
/// </summary>
public sealed class WorldStatic<T>
{
    private readonly int _slot;
    private readonly Func<T> _initial;

    public WorldStatic(T initial = default!) : this(() => initial)
    {
    }

    public WorldStatic(Func<T> initial)
    {
        ArgumentNullException.ThrowIfNull(initial);
        _initial = initial;
        _slot = WorldStatics.NewSlot();
    }

    /// <summary>The value in the world this thread is running; a read before any world was attached is a set-up fault.</summary>
    public T Value
    {
        get => Box().Value;
        set => Box().Value = value;
    }

    private Holder Box()
    {
        var values = GameWorld.RequireStatics();
        return (Holder)(values.Get(_slot) ?? values.Set(_slot, new Holder(_initial())));
    }

    private sealed class Holder(T value)
    {
        public T Value = value;
    }
}

/// <summary>The values of every <see cref="WorldStatic{T}"/> for one world, by slot.</summary>
internal sealed class WorldStatics
{
    private static int _slots;
    private object?[] _values = new object?[Math.Max(Volatile.Read(ref _slots), 16)];

    public static int NewSlot() => Interlocked.Increment(ref _slots) - 1;

    public object? Get(int slot) => slot < _values.Length ? _values[slot] : null;

    public object Set(int slot, object value)
    {
        if (slot >= _values.Length) Array.Resize(ref _values, Math.Max(slot + 1, _values.Length * 2));
        _values[slot] = value;
        return value;
    }
}
