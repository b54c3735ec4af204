namespace Mergefield.Engine.Hosting;

/// <summary>
/// Spare objects of one kind, for one world's engine part (tweens, their tracks, unheld routine handles). A pool that
/// runs dry doubles at once and keeps everything handed back, so it never shrinks; it starts at the most its kind has
/// had in use at once in any world of this process, and grows to that whenever another world raised it. The rule:
/// EngineRules.md, "Pools".
/// </summary>
internal sealed class Pool<T> where T : class
{
    /// <summary>A pool that grows makes at least this many.</summary>
    public const int SmallestGrowth = 16;

    private readonly Stack<T> _spares;
    private readonly Func<T> _make;
    private readonly HighWater _mark;
    private int _inUse, _mostInUse, _markSeen;

    public Pool(Func<T> make, HighWater mark)
    {
        _make = make;
        _mark = mark;
        _spares = new Stack<T>(mark.Most);
        Fill(_markSeen = mark.Most);
    }

    /// <summary>Spares plus those handed out and not yet back.</summary>
    public int Size => _spares.Count + _inUse;

    public int SpareCount => _spares.Count;

    public T Take()
    {
        if (_spares.Count == 0) Fill(Math.Max(Math.Max(2 * Size, SmallestGrowth), _mark.Most));
        else if (_mark.Most > _markSeen) Fill(_mark.Most); // another world needed more since
        _markSeen = _mark.Most;
        if (++_inUse > _mostInUse)
        {
            _mostInUse = _inUse;
            _mark.Reach(_inUse);
        }
        return _spares.Pop();
    }

    /// <summary>Takes back one handed out by <see cref="Take"/>.</summary>
    public void Give(T item)
    {
        _inUse--;
        _spares.Push(item);
    }

    /// <summary>One handed out stays with its taker for good (a tween its caller holds): the pool no longer counts it.</summary>
    public void Lose() => _inUse--;

    private void Fill(int size)
    {
        _spares.EnsureCapacity(size); // room for all of them back at once
        while (Size < size) _spares.Push(_make());
    }
}
