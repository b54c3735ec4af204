using Mergefield.Engine.Storage;

namespace Mergefield.Desktop.Replays;

/// <summary>
/// How a playback ended against its recording: 0 when every step saved what the recording saved and the end state
/// is the recorded one, 1 naming the first step that differs.
/// </summary>
internal static class ReplayVerdict
{
    public const int Same = 0;
    public const int Differs = 1;

    public static int Tell(InputSeam seam, ReplayRecording recording, SqlitePreferenceStore played, TextWriter output)
    {
        if (seam.Divergence is { } what)
        {
            output.WriteLine($"replay: differs at step {seam.DivergedAt}: {what}");
            return Differs;
        }
        var recorded = recording.ProfileAt(recording.LastStep);
        var end = played.Entries().ToDictionary(e => e.Key, StringComparer.Ordinal);
        var differences = ProfileCheck.Differences(recorded, end);
        if (differences.Count > 0)
        {
            output.WriteLine($"replay: differs at step {recording.LastStep}: {string.Join("; ", differences)}");
            return Differs;
        }
        string how = recording.Ended ? "the end of the session" : "the last step noted before the game stopped";
        output.WriteLine($"replay: identical to step {recording.LastStep}, {how}: {ProfileCheck.Summary(end)}");
        return Same;
    }
}
