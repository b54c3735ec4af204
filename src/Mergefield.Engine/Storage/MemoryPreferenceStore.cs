namespace Mergefield.Engine.Storage;

/// <summary>
/// A store that lives in memory, for tests. It counts commits the way the disk store makes them (one per write outside
/// a transaction, one per outermost transaction that wrote), and can be told to fail its saves.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly StoreTransaction _transaction;
    private readonly List<List<string>> _commits = new();
    private List<string> _pending = new();
    private bool _failing;

    public MemoryPreferenceStore() => _transaction = new StoreTransaction(Commit);

    /// <summary>The keys written by each commit so far, in write order.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Commits => _commits;

    /// <summary>Set to a reason to make saves fail (as a full disk would); null lets them through again.</summary>
    public string? FailSavesWith { get; set; }

    public string? SaveProblem => _failing ? FailSavesWith ?? "saving failed" : null;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        Wrote(key);
    }

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
        Wrote(key);
    }

    /// <summary>Writes every value of this store into another (a snapshot of a profile to start from later).</summary>
    public void CopyTo(IPreferenceStore target)
    {
        foreach (var (key, value) in _ints) target.SetInt(key, value);
        foreach (var (key, value) in _strings) target.SetString(key, value);
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public PreferenceKind KindOf(string key) =>
        _ints.ContainsKey(key) ? PreferenceKind.Int : _strings.ContainsKey(key) ? PreferenceKind.Text : PreferenceKind.None;

    public void DeleteKey(string key)
    {
        if (!_ints.Remove(key) && !_strings.Remove(key)) return;
        Wrote(key);
    }

    public IDisposable BeginTransaction() => _transaction.Begin();

    public bool RetrySaving()
    {
        if (_pending.Count > 0) Commit();
        return !_failing;
    }

    private void Wrote(string key)
    {
        _pending.Add(key);
        if (!_transaction.IsOpen && !_failing) Commit();
    }

    private void Commit()
    {
        if (_pending.Count == 0) return;
        _failing = FailSavesWith is not null;
        if (_failing) return;
        _commits.Add(_pending);
        _pending = new List<string>();
    }
}
