/*
 * Reads the arguments of the replay command, loads the recording and plays it on a temporary
 * profile, either through the window callback or in a loop without drawing. Run checks everything
 * that can be refused before it makes the temporary folder, and removes that folder however the
 * playing ends. Headless wires the recorded inputs to a fresh world, steps it until the seam says
 * playback is done, and lets ReplayVerdict supply the exit code.
 */
using System.Globalization;
using Mergefield.Desktop.Ads;
using Mergefield.Desktop.Audio;
using Mergefield.Desktop.Platform;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;
using Mergefield.Engine.Storage;

namespace Mergefield.Desktop.Replays;

/// <summary>
/// <c>Mergefield replay FILE [--headless --check] [--steps-per-frame N]</c>: plays a recorded session, in the window or
/// without drawing, on a copy of the profile it started from (the player's own profile is never touched), and ends
/// with the verdict of <see cref="ReplayVerdict"/>.
/// </summary>
internal static class ReplayCommand
{
    public const string Name = "replay";
    /// <summary>
    /// Returned when the file cannot be read or parsed as a replay, before any temporary profile is
    /// made.
    /// </summary>
    public const int ExitUnplayable = 2;

    /// <summary>
    /// The range 1 to 5 is spelled out by hand here, while Run checks against
    /// Options.MaxStepsPerFrame; change the two together.
    /// </summary>
    public const string Usage =
        "Usage: Mergefield replay FILE [--headless --check] [--steps-per-frame N]\n" +
        "  plays a session recorded in the data folder's replays/ (the player's profile is not touched)\n" +
        "  --headless --check   play without a window and compare the end state with the recording's:\n" +
        "                       exit 0 when identical, 1 naming the first step that differs\n" +
        "  --steps-per-frame N  in the window: N steps (1/60 s each) per drawn frame, 1 to 5, instead of real time\n";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<Options, int> window)
    {
        string? file = null;
        bool headless = false, check = false;
        int? stepsPerFrame = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless": headless = true; break;
                case "--check": check = true; break;
                case "--help" or "-h":
                    stdout.Write(Usage);
                    return Program.ExitOk;
                // The guard checks the value as well, so a missing, signed or out-of-range number
                // falls through to the default case: "--steps-per-frame 0" is reported as an
                // unexpected '--steps-per-frame'.
                case "--steps-per-frame" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                                              && n is >= 1 and <= Options.MaxStepsPerFrame:
                    stepsPerFrame = n;
                    // Steps over the number, which would otherwise be taken for the file.
                    i++;
                    break;
                // Only the first bare argument is the file; a second one lands in the default case
                // and is refused.
                case var a when !a.StartsWith('-') && file is null: file = a; break;
                default:
                    return UsageError(stderr, $"unexpected '{args[i]}'");
            }
        }
        if (file is null) return UsageError(stderr, "which replay? give its file");
        if (check && !headless) return UsageError(stderr, "--check goes with --headless (the window says the same when its replay ends)");
        var recording = ReplayRecording.Read(file, out string? error);
        if (recording is null)
        {
            stderr.WriteLine($"Mergefield: {error}");
            return ExitUnplayable;
        }
        // Another commit only earns a warning, whereas ReplayRecording.Read has already refused
        // another version.
        if (recording.Header.Commit != BuildInfo.Commit)
            stderr.WriteLine($"Mergefield: {file} was recorded at commit {recording.Header.Commit}; this build is {BuildInfo.Commit}: it may play otherwise");
        // Made after the last early return, so no refused command leaves a folder behind.
        string dataDir = ReplayProfile.Make(recording);
        try
        {
            // Headless closes its profile store before it returns, so the database is no longer
            // open when the finally block deletes the folder.
            if (headless) return Headless(recording, dataDir, stdout);
            var h = recording.Header;
            // Asking for "--steps-per-frame 1" is not the same as leaving it out: both give one
            // step, but only the first ties steps to drawn frames instead of real time.
            return window(new Options
            {
                DataDir = dataDir,
                Replay = recording,
                WindowSize = (Math.Max(Options.MinWidth, h.Width), Math.Max(Options.MinHeight, h.Height)),
                ReplayFixedPace = stepsPerFrame is not null,
                StepsPerFrame = stepsPerFrame ?? 1,
            });
        }
        finally
        {
            ReplayProfile.Remove(dataDir);
        }
    }

    private static int UsageError(TextWriter stderr, string why)
    {
        stderr.WriteLine($"Mergefield replay: {why}");
        stderr.Write(Usage);
        return Program.ExitUsage;
    }

    /// <summary>The recorded steps without a window: the program's world with the drawn advert's logic and no sound.</summary>
    internal static int Headless(ReplayRecording recording, string dataDir, TextWriter output)
    {
        // Info lines are dropped and the rest go to the error stream, which keeps the output to
        // the verdict.
        var log = new Log((level, line) => { if (level != LogLevel.Info) Console.Error.WriteLine(line); });
        using var prefs = new SqlitePreferenceStore(DataDirectory.ProfilePath(dataDir), log);
        var session = SessionInputs.ForReplay(recording, prefs);
        var presenter = new HouseAdPresenter(new MousePointer());
        // Filled by the callback given to the world's options, so that the finally block can
        // dispose the services.
        ServiceSet? services = null;
        var h = recording.Header;
        var host = new EngineHost(DesktopWorld.Options(session.Seed, dataDir, session.Prefs, session.Seam, new SilentAudioOutput(), presenter, log,
            h.Width, h.Height, s => services = s, session.Ads, session.Device));
        try
        {
            // The presenter and the recorded inputs are tied to the world before the game starts,
            // because starting it already counts as step 0.
            presenter.Attach(host.World);
            session.Begin(host.World, WindowInputs.Applier(host.World, presenter));
            Game.GameBootstrap.Start(host.World);
            var seam = session.Seam;
            // Checks what the start saved against the changes recorded for step 0, and clears it
            // so that it is not counted to step 1.
            seam.AfterStep(0);
            // Ends after the last recorded step or at the first divergence; a recording whose last
            // step is 0 runs none.
            for (int step = 1; !seam.PlaybackDone; step++)
            {
                // The order matters: inputs go in before the step samples them, and the saved
                // changes are compared after it.
                seam.BeforeStep(step);
                host.Step(DesktopApp.FixedStep);
                seam.AfterStep(step);
            }
            return ReplayVerdict.Tell(seam, recording, prefs, output);
        }
        finally
        {
            services?.Dispose();
        }
    }
}
