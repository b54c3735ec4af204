namespace Mergefield.Engine.Storage;

public enum PreferenceKind { None, Int, Text }

/// <summary>
/// The player's key-value store: integer and text values by key. A write outside a transaction is durable when it
/// returns; writes inside one are durable together when the outermost transaction ends, or not at all.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);

    /// <summary>Stores a whole number as its decimal text: it reads back, and is saved, as that very text.</summary>
    void SetNumberText(string key, long value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The number of a key last stored with <see cref="SetNumberText"/>; false for any other value (read it as text).</summary>
    bool TryGetNumberText(string key, out long value)
    {
        value = 0;
        return false;
    }
    bool HasKey(string key);

    /// <summary>What kind of value a key holds; a read of the other kind gives the default.</summary>
    PreferenceKind KindOf(string key);
    void DeleteKey(string key);

    /// <summary>
    /// Keeps the key's stored value, exactly as stored, beside the damaged values of the profile, before the game
    /// replaces a value it cannot use. Saved with the next commit, ahead of that commit's writes; the same original
    /// is kept once however often it is asked for.
    /// </summary>
    void KeepOriginal(string key, string reason) { }

    /// <summary>
    /// Groups the writes until the returned scope is disposed into one commit. Scopes nest; only the outermost one
    /// commits. Reads inside see the new values at once.
    /// </summary>
    IDisposable BeginTransaction();

    /// <summary>Why progress cannot be saved right now, in words for the player; null while saving works.</summary>
    string? SaveProblem { get; }

    /// <summary>Tries again to save what could not be saved; returns true when nothing is left unsaved.</summary>
    bool RetrySaving();
}
