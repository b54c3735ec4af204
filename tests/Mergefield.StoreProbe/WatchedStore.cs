using Mergefield.Engine.Storage;

namespace Mergefield.StoreProbe;

/// <summary>
/// Passes every call to the real store, numbers the writes, and reports each commit with the state it leaves, so
/// a test can kill the process just before a given write and know what must be on disk afterwards.
/// </summary>
internal sealed class WatchedStore : IPreferenceStore
{
    private readonly IPreferenceStore _inner;
    private readonly int _stopBeforeWrite;
    private readonly SortedDictionary<string, string> _mirror = new(StringComparer.Ordinal);
    private int _depth;
    private bool _wroteInTransaction;
    private bool _unsaved;

    public WatchedStore(IPreferenceStore inner, int stopBeforeWrite, IEnumerable<KeyValuePair<string, string>> loaded)
    {
        _inner = inner;
        _stopBeforeWrite = stopBeforeWrite;
        foreach (var kv in loaded) _mirror[kv.Key] = kv.Value;
    }

    public int Writes { get; private set; }
    public int Commits { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public bool HasKey(string key) => _inner.HasKey(key);
    public PreferenceKind KindOf(string key) => _inner.KindOf(key);
    public string? SaveProblem => _inner.SaveProblem;

    // Kept in the damaged table, not among the values: no change to the profile the test compares.
    public void KeepOriginal(string key, string reason) => _inner.KeepOriginal(key, reason);
    /// <summary>Changes kept while saving failed are committed by a retry that works: that is their commit.</summary>
    public bool RetrySaving()
    {
        bool saved = _inner.RetrySaving();
        if (saved && _unsaved) Committed();
        return saved;
    }

    // A write of the value already stored changes nothing on disk (the store skips it), so it is no commit here either.
    public void SetInt(string key, int value)
    {
        if (_mirror.TryGetValue(key, out var old) && old == ProfileDump.Int(value)) return;
        Before();
        _mirror[key] = ProfileDump.Int(value);
        Announce();
        _inner.SetInt(key, value);
        After();
    }

    public void SetString(string key, string value) => WriteText(key, value, () => _inner.SetString(key, value));

    // The coin balance: the store's own number commit, which must leave the row a text write leaves.
    public void SetNumberText(string key, long value) =>
        WriteText(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), () => _inner.SetNumberText(key, value));

    public bool TryGetNumberText(string key, out long value) => _inner.TryGetNumberText(key, out value);

    private void WriteText(string key, string text, Action write)
    {
        if (_mirror.TryGetValue(key, out var old) && old == ProfileDump.Text(text)) return;
        Before();
        _mirror[key] = ProfileDump.Text(text);
        Announce();
        write();
        After();
    }

    public void DeleteKey(string key)
    {
        if (!_mirror.ContainsKey(key)) return;
        Before();
        _mirror.Remove(key);
        Announce();
        _inner.DeleteKey(key);
        After();
    }

    public IDisposable BeginTransaction()
    {
        var scope = _inner.BeginTransaction();
        _depth++;
        return new Scope(this, scope);
    }

    private void Before()
    {
        Writes++;
        if (Writes != _stopBeforeWrite) return;
        Console.Out.WriteLine($"stopped {Writes}");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }

    private void After()
    {
        if (_depth > 0) _wroteInTransaction = true;
        else SavedOrKept();
    }

    /// <summary>Before a commit starts: a kill from here until its "commit" line may leave either state on disk.</summary>
    private void Announce(bool force = false)
    {
        if (_depth == 0 || force) Console.Out.WriteLine($"will {Writes} {ProfileDump.Encode(_mirror)} .");
    }

    /// <summary>A write the store could not save yet is only announced: it may reach the disk at a later retry.</summary>
    private void SavedOrKept()
    {
        if (_inner.SaveProblem is null) Committed();
        else _unsaved = true;
    }

    private void Committed()
    {
        _unsaved = false;
        Commits++;
        // The closing dot tells a whole line from one cut by the kill.
        Console.Out.WriteLine($"commit {Writes} {ProfileDump.Encode(_mirror)} .");
    }

    private sealed class Scope(WatchedStore owner, IDisposable inner) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            bool commits = owner._depth == 1 && owner._wroteInTransaction;
            if (commits) owner.Announce(force: true);
            inner.Dispose();
            if (--owner._depth > 0 || !owner._wroteInTransaction) return;
            owner._wroteInTransaction = false;
            owner.SavedOrKept();
        }
    }
}
