namespace Mergefield.Engine.Audio;

/// <summary>
/// The starts of one clip the mixer let through, in the world's time: when the last began and which voices still
/// sound. Decided in world time, not in the sound card's, so a recording mixed later makes the same choices.
/// </summary>
internal sealed class CueHistory
{
    private const int Capacity = 16;
    private readonly int[] _ids = new int[Capacity];
    private readonly double[] _starts = new double[Capacity];
    private readonly double[] _ends = new double[Capacity];

    public CueHistory(AudioClip clip) => Clip = clip;

    public AudioClip Clip { get; }

    public double LastStart { get; private set; } = double.NegativeInfinity;

    public int Count { get; private set; }

    public void Add(int id, double start, double end)
    {
        LastStart = start;
        if (Count == Capacity) RemoveAt(0);
        _ids[Count] = id;
        _starts[Count] = start;
        _ends[Count] = end;
        Count++;
    }

    /// <summary>Forgets the voices whose clip has run out by <paramref name="time"/>.</summary>
    public void Forget(double time)
    {
        for (int i = Count - 1; i >= 0; i--)
            if (_ends[i] <= time) RemoveAt(i);
    }

    /// <summary>Removes and returns the voice started longest ago.</summary>
    public int TakeOldest()
    {
        int id = _ids[0];
        RemoveAt(0);
        return id;
    }

    /// <summary>Removes the voices started after <paramref name="since"/> and hands each id to <paramref name="fade"/>.</summary>
    public void TakeSince(double since, Action<int> fade)
    {
        for (int i = Count - 1; i >= 0; i--)
        {
            if (_starts[i] <= since) continue;
            int id = _ids[i];
            RemoveAt(i);
            fade(id);
        }
    }

    private void RemoveAt(int i)
    {
        for (int k = i + 1; k < Count; k++)
        {
            _ids[k - 1] = _ids[k];
            _starts[k - 1] = _starts[k];
            _ends[k - 1] = _ends[k];
        }
        Count--;
    }
}
