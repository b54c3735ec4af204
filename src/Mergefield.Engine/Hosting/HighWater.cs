namespace Mergefield.Engine.Hosting;

/// <summary>
/// The largest size one kind of engine pool or list has needed in any world of this process. A new world's pool or
/// list starts at it, so a world made after a busy one (the battle warm-up's throw-away fight, another simulated run)
/// does not grow them again. See EngineRules.md, "Pools".
/// </summary>
internal sealed class HighWater
{
    private static readonly List<HighWater> s_all = new();

    private int _most;

    public HighWater()
    {
        lock (s_all) s_all.Add(this);
    }

    public int Most => Volatile.Read(ref _most);

    /// <summary>Raises the mark to <paramref name="size"/> when that is larger; safe from any world's thread.</summary>
    public void Reach(int size)
    {
        int seen = Volatile.Read(ref _most);
        while (size > seen)
        {
            int now = Interlocked.CompareExchange(ref _most, size, seen);
            if (now == seen) return;
            seen = now;
        }
    }

    internal static void ForgetAll()
    {
        lock (s_all)
            foreach (var mark in s_all) Volatile.Write(ref mark._most, 0);
    }
}

/// <summary>
/// A list whose room is the most any list of its kind in the process has held: it starts with it, and gets it at its
/// next add when another world needed more since (the window's world, made before the battle warm-up fought).
/// </summary>
internal static class HighWaterList
{
    public static List<T> New<T>(HighWater mark) => new(mark.Most);

    /// <summary>Adds and tells the mark how many the list now holds.</summary>
    public static void Add<T>(List<T> list, T item, HighWater mark)
    {
        int most = mark.Most;
        if (list.Capacity < most) list.Capacity = most;
        list.Add(item);
        if (list.Count > most) mark.Reach(list.Count);
    }
}

/// <summary>The sizes the engine's pools have learnt in this process.</summary>
public static class EnginePools
{
    /// <summary>Forgets them, as in a process that has made no world yet: for tests of how a world's pools grow.</summary>
    public static void ForgetSizes() => HighWater.ForgetAll();
}
