using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;

namespace Mergefield.Desktop.Replays;

/// <summary>A data folder of its own for a replay: a profile holding what the recorded one held at the session's start.</summary>
internal static class ReplayProfile
{
    public static string Make(ReplayRecording recording)
    {
        string dir = Directory.CreateTempSubdirectory("mergefield-replay-").FullName;
        using var store = new SqlitePreferenceStore(DataDirectory.ProfilePath(dir), new Log());
        using (store.BeginTransaction())
            foreach (var e in recording.Header.Profile) e.WriteTo(store);
        return dir;
    }

    public static void Remove(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is the system's to clear.
        }
    }
}
