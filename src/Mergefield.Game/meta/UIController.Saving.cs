using Mergefield.Engine.Timing;

namespace Mergefield.Game.Meta;

/// <summary>
/// Tells the player when progress cannot be saved, and keeps trying to save it. The notice comes in the frame the
/// save failed and stays on screen until everything is saved, so no action looks kept that is only in memory.
/// </summary>
public sealed partial class UIController
{
    public const string SaveFailedPrefix = "Progress not saved: ";
    public const string SavedAgainText = "Progress saved";

    // A retry asks for the lock once and never waits on it, so trying often costs no frame.
    private const float SaveRetrySeconds = 0.5f;

    /// <summary>
    /// The problem seen on the previous pass, or null; comparing against it separates a new failure
    /// or a recovery from an unchanged state.
    /// </summary>
    private string? _shownSaveProblem;

    private System.Collections.IEnumerator WatchSaving()
    {
        float sinceRetry = 0f;
        while (true)
        {
            var prefs = World.Prefs;
            sinceRetry += World.Time.UnscaledDeltaTime;
            if (prefs.SaveProblem is not null && sinceRetry >= SaveRetrySeconds)
            {
                sinceRetry = 0f;
                prefs.RetrySaving();
            }
            string? problem = prefs.SaveProblem;
            if (problem is not null)
            {
                string text = SaveFailedPrefix + problem;
                // Back on screen once another notice has gone.
                if (NotiPopup is { } noti && !noti.Shows(text)) noti.Hold(text);
            }
            else if (_shownSaveProblem is not null)
            {
                NotiPopup?.ShowNoti(SavedAgainText, true);
            }
            _shownSaveProblem = problem;
            yield return null;
        }
    }
}
