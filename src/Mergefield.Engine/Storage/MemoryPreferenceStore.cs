using System.Collections;
using System.Globalization;

namespace Mergefield.Engine.Storage;

/// <summary>
/// A store that lives in memory, for tests. It counts commits the way the disk store makes them (one per write outside
/// a transaction, one per outermost transaction that wrote), and can be told to fail its saves.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();
    // Numbers stored as text: the text is made only when read as text.
    private readonly Dictionary<string, long> _numbers = new();
    private readonly StoreTransaction _transaction;
    // The keys of every commit in one list, and where each commit ends in it: a write records no list of its own.
    private readonly List<string> _written = new(1024);
    private readonly List<int> _commitEnds = new(1024);
    private bool _failing;

    public MemoryPreferenceStore()
    {
        _transaction = new StoreTransaction(Commit);
        Commits = new CommitLog(this);
    }

    /// <summary>The keys written by each commit so far, in write order.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Commits { get; }

    /// <summary>Set to a reason to make saves fail (as a full disk would); null lets them through again.</summary>
    public string? FailSavesWith { get; set; }

    public string? SaveProblem => _failing ? FailSavesWith ?? "saving failed" : null;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _numbers.Remove(key);
        _ints[key] = value;
        Wrote(key);
    }

    public string GetString(string key, string defaultValue = "") =>
        _strings.TryGetValue(key, out var v) ? v
        : _numbers.TryGetValue(key, out var n) ? n.ToString(CultureInfo.InvariantCulture)
        : defaultValue;

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _numbers.Remove(key);
        _strings[key] = value;
        Wrote(key);
    }

    public void SetNumberText(string key, long value)
    {
        _ints.Remove(key);
        _strings.Remove(key);
        _numbers[key] = value;
        Wrote(key);
    }

    public bool TryGetNumberText(string key, out long value) => _numbers.TryGetValue(key, out value);

    /// <summary>Writes every value of this store into another (a snapshot of a profile to start from later).</summary>
    public void CopyTo(IPreferenceStore target)
    {
        foreach (var (key, value) in _ints) target.SetInt(key, value);
        foreach (var (key, value) in _strings) target.SetString(key, value);
        foreach (var (key, value) in _numbers) target.SetNumberText(key, value);
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key) || _numbers.ContainsKey(key);

    public PreferenceKind KindOf(string key) =>
        _ints.ContainsKey(key) ? PreferenceKind.Int
        : _strings.ContainsKey(key) || _numbers.ContainsKey(key) ? PreferenceKind.Text
        : PreferenceKind.None;

    public void DeleteKey(string key)
    {
        if (!_ints.Remove(key) && !_strings.Remove(key) && !_numbers.Remove(key)) return;
        Wrote(key);
    }

    public IDisposable BeginTransaction() => _transaction.Begin();

    public bool RetrySaving()
    {
        if (PendingCount > 0) Commit();
        return !_failing;
    }

    private int CommittedCount => _commitEnds.Count == 0 ? 0 : _commitEnds[^1];

    private int PendingCount => _written.Count - CommittedCount;

    private void Wrote(string key)
    {
        _written.Add(key);
        if (!_transaction.IsOpen && !_failing) Commit();
    }

    private void Commit()
    {
        if (PendingCount == 0) return;
        _failing = FailSavesWith is not null;
        if (_failing) return;
        _commitEnds.Add(_written.Count);
    }

    private sealed class CommitLog(MemoryPreferenceStore store) : IReadOnlyList<IReadOnlyList<string>>
    {
        public int Count => store._commitEnds.Count;

        public IReadOnlyList<string> this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
                int start = index == 0 ? 0 : store._commitEnds[index - 1];
                return store._written.GetRange(start, store._commitEnds[index] - start);
            }
        }

        public IEnumerator<IReadOnlyList<string>> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
