using Mergefield.Engine.Storage;

namespace Mergefield.Desktop.Replays;

/// <summary>
/// The world's profile with every change noted as it is written, so a recording can keep what each step saved and a
/// playback can hold its own saves against them. A write of the value already stored is no change.
/// </summary>
internal sealed class WatchedPreferences(IPreferenceStore inner) : IPreferenceStore
{
    private readonly List<PreferenceEntry> _changes = new();

    /// <summary>Takes the changes noted since the last call, in the order they were written.</summary>
    public List<PreferenceEntry> TakeChanges()
    {
        var taken = new List<PreferenceEntry>(_changes);
        _changes.Clear();
        return taken;
    }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public bool TryGetNumberText(string key, out long value) => inner.TryGetNumberText(key, out value);
    public bool HasKey(string key) => inner.HasKey(key);
    public PreferenceKind KindOf(string key) => inner.KindOf(key);
    public IDisposable BeginTransaction() => inner.BeginTransaction();
    public string? SaveProblem => inner.SaveProblem;
    public bool RetrySaving() => inner.RetrySaving();

    public void SetInt(string key, int value) => Noted(key, () => inner.SetInt(key, value));
    public void SetString(string key, string value) => Noted(key, () => inner.SetString(key, value));
    public void SetNumberText(string key, long value) => Noted(key, () => inner.SetNumberText(key, value));
    public void DeleteKey(string key) => Noted(key, () => inner.DeleteKey(key));

    private void Noted(string key, Action write)
    {
        var before = PreferenceEntry.Read(inner, key);
        write();
        var after = PreferenceEntry.Read(inner, key);
        if (!after.SameAs(before)) _changes.Add(after);
    }
}
