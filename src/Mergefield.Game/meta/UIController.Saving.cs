/*
 * Polls the preference store every two real-time seconds for as long as the controller's coroutine
 * runs, retries a failed save and reports failure or recovery through NotiPopup.
 */
using Mergefield.Engine.Timing;

namespace Mergefield.Game.Meta;

/// <summary>Tells the player when progress cannot be saved, and keeps trying to save it.</summary>
public sealed partial class UIController
{
    public const string SaveFailedPrefix = "Progress not saved: ";
    public const string SavedAgainText = "Progress saved";

    private static readonly WaitForSecondsRealtime SaveRetrySeconds = new(2f);
    private const int RetriesPerReminder = 10;

    /// <summary>
    /// The problem seen on the previous pass, or null; comparing against it separates a new failure
    /// or a recovery from an unchanged state.
    /// </summary>
    private string? _shownSaveProblem;

    private System.Collections.IEnumerator WatchSaving()
    {
        int sinceReminder = 0;
        while (true)
        {
            var prefs = World.Prefs;
            if (prefs.SaveProblem is not null) prefs.RetrySaving();
            // Read again after the retry, so a successful retry is announced in the same pass.
            string? problem = prefs.SaveProblem;
            // A changed problem shows at once; an unchanged one repeats every tenth pass, about 20
            // seconds apart.
            if (problem is not null && (problem != _shownSaveProblem || ++sinceReminder >= RetriesPerReminder))
            {
                sinceReminder = 0;
                NotiPopup?.ShowNoti(SaveFailedPrefix + problem, false);
            }
            else if (problem is null && _shownSaveProblem is not null)
            {
                NotiPopup?.ShowNoti(SavedAgainText, true);
            }
            _shownSaveProblem = problem;
            yield return SaveRetrySeconds;
        }
    }
}
