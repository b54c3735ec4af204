using Mergefield.Desktop.Platform;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Input;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;
using Mergefield.Engine.Storage;

namespace Mergefield.Desktop.Replays;

/// <summary>
/// What a session starts from besides the window: the seed, the device, the advert settings, the profile watched for
/// changes and the seam every outside input passes. A player's session is recorded into the data folder's replays/;
/// a replay's session starts from what its recording noted.
/// </summary>
internal sealed record SessionInputs(int Seed, DeviceInfo Device, AdSettings Ads, WatchedPreferences Prefs, InputSeam Seam, SetClock? Clock)
{
    public static SessionInputs ForPlayer(Options options, string dataDir, SqlitePreferenceStore prefs, IPointerSource pointer, PlayArea area, Log log)
    {
        int seed = options.Seed ?? Environment.TickCount;
        var device = DeviceInfo.FromEnvironment();
        var ads = AdSettings.Load(dataDir, Environment.GetEnvironmentVariable, log);
        var clock = options.ClockFrom is { } from ? new SetClock(from) : null;
        var header = new ReplayHeader(BuildInfo.Version, BuildInfo.Commit, seed, area.Width, area.Height, device, ads, prefs.Entries());
        ReplayWriter? writer;
        try
        {
            writer = ReplayWriter.Start(ReplayFolder.NextPath(dataDir, DateTime.Now), header, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"replay: this session is not recorded: {e.Message}");
            writer = null;
        }
        var seam = InputSeam.Live(pointer, clock is null ? () => DateTime.Now : clock.Now, writer);
        return Made(seed, device, ads, prefs, seam, clock);
    }

    public static SessionInputs ForReplay(ReplayRecording recording, IPreferenceStore prefs)
    {
        var h = recording.Header;
        return Made(h.Seed, h.Device, h.Ads, prefs, InputSeam.Playback(recording), null);
    }

    private static SessionInputs Made(int seed, DeviceInfo device, AdSettings ads, IPreferenceStore prefs, InputSeam seam, SetClock? clock)
    {
        device.Now = seam.Now;
        return new SessionInputs(seed, device, ads, new WatchedPreferences(prefs), seam, clock);
    }

    /// <summary>Once the world is made: the clock and the seam are tied to it, and what its making read and saved is noted.</summary>
    public void Begin(World world, Action<StepInput> apply)
    {
        if (Clock is not null) Clock.World = world;
        Seam.Attach(Prefs, apply);
    }
}

/// <summary>A wall clock set to a given local time at the world's start that runs with the world's unscaled time (for tests).</summary>
internal sealed class SetClock(DateTime start)
{
    public World? World { get; set; }

    public DateTime Now() => start + TimeSpan.FromSeconds(World?.Time.UnscaledTime ?? 0f);
}
