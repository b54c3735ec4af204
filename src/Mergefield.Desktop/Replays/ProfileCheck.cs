using Mergefield.Engine.Storage;
using Mergefield.Game.Meta;

namespace Mergefield.Desktop.Replays;

/// <summary>Holds a playback's profile against the recording's, step by step and at the end, and says in words where they part.</summary>
internal static class ProfileCheck
{
    /// <summary>The first change of a step that differs from the recorded ones; null when they agree.</summary>
    public static string? FirstDifference(IReadOnlyList<PreferenceEntry> recorded, IReadOnlyList<PreferenceEntry> played)
    {
        for (int i = 0; i < Math.Max(recorded.Count, played.Count); i++)
        {
            var r = i < recorded.Count ? recorded[i] : (PreferenceEntry?)null;
            var p = i < played.Count ? played[i] : (PreferenceEntry?)null;
            if (r is { } a && p is { } b ? a.SameAs(b) : r is null && p is null) continue;
            if (r is null) return $"{p!.Value.Key} became {p.Value.ValueText}, which the recording did not save";
            if (p is null) return $"{r.Value.Key} did not become {r.Value.ValueText} as in the recording";
            if (r.Value.Key != p.Value.Key) return $"{p.Value.Key} was saved where the recording saved {r.Value.Key}";
            return $"{r.Value.Key} became {p.Value.ValueText} where the recording has {r.Value.ValueText}";
        }
        return null;
    }

    /// <summary>Every key whose end value differs, in key order; empty when the two profiles are the same.</summary>
    public static List<string> Differences(IReadOnlyDictionary<string, PreferenceEntry> recorded, IReadOnlyDictionary<string, PreferenceEntry> played)
    {
        var keys = recorded.Keys.Union(played.Keys).Order(StringComparer.Ordinal);
        var found = new List<string>();
        foreach (var key in keys)
        {
            var r = recorded.GetValueOrDefault(key, PreferenceEntry.Deleted(key));
            var p = played.GetValueOrDefault(key, PreferenceEntry.Deleted(key));
            if (!r.SameAs(p)) found.Add($"{key} is {p.ValueText} where the recording has {r.ValueText}");
        }
        return found;
    }

    /// <summary>The end state in a line: level, coins and team, as a player would ask after them.</summary>
    public static string Summary(IReadOnlyDictionary<string, PreferenceEntry> profile)
    {
        string Value(string key) => profile.TryGetValue(key, out var e) && e.Kind != PreferenceKind.None ? (e.Text ?? e.Int.ToString(System.Globalization.CultureInfo.InvariantCulture)) : "-";
        return $"levels passed {Value(Profile.KeyLevelUnlock)}, coins {Value(Profile.KeyLongCoin)}, team {Value(Profile.KeyCurrentTeam)}";
    }
}
