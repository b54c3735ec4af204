using System.Globalization;

namespace Mergefield.Engine.Storage;

/// <summary>
/// One stored value as it stands, for copying a profile whole or noting a write: an integer, a text, or a number kept as
/// its text (<see cref="IsNumber"/>). <see cref="PreferenceKind.None"/> is a deleted key.
/// </summary>
public readonly record struct PreferenceEntry(string Key, PreferenceKind Kind, int Int = 0, string? Text = null, bool IsNumber = false)
{
    public static PreferenceEntry Deleted(string key) => new(key, PreferenceKind.None);

    /// <summary>The value of <paramref name="key"/> in <paramref name="store"/> as it stands.</summary>
    public static PreferenceEntry Read(IPreferenceStore store, string key) => store.KindOf(key) switch
    {
        PreferenceKind.Int => new(key, PreferenceKind.Int, store.GetInt(key)),
        PreferenceKind.Text => store.TryGetNumberText(key, out long n)
            ? new(key, PreferenceKind.Text, 0, n.ToString(CultureInfo.InvariantCulture), true)
            : new(key, PreferenceKind.Text, 0, store.GetString(key)),
        _ => Deleted(key),
    };

    /// <summary>Writes this value into <paramref name="store"/> as it was written where it was read.</summary>
    public void WriteTo(IPreferenceStore store)
    {
        switch (Kind)
        {
            case PreferenceKind.Int:
                store.SetInt(Key, Int);
                break;
            case PreferenceKind.Text when IsNumber && long.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n):
                store.SetNumberText(Key, n);
                break;
            case PreferenceKind.Text:
                store.SetString(Key, Text ?? "");
                break;
            default:
                store.DeleteKey(Key);
                break;
        }
    }

    /// <summary>
    /// The same key and value. Whether a text was stored as a number is left out: the profile file keeps only the text,
    /// so a value read back after a restart is the same value.
    /// </summary>
    public bool SameAs(PreferenceEntry other) =>
        Key == other.Key && Kind == other.Kind && Int == other.Int && string.Equals(Text, other.Text, StringComparison.Ordinal);

    /// <summary>The value in words, for a report.</summary>
    public string ValueText => Kind switch
    {
        PreferenceKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Text => $"\"{Text}\"",
        _ => "(none)",
    };
}
