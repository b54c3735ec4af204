using Mergefield.Desktop.Ads;
using Mergefield.Desktop.Audio;
using Mergefield.Desktop.Platform;
using Mergefield.Desktop.Replays;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Audio;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;
using Mergefield.Engine.Storage;

namespace Mergefield.Desktop.Startup;

/// <summary>
/// Everything the game needs besides the window, made on a worker while the loading screen shows (from its first
/// frame on, so the window opens as fast as a bare one): the sound device and the sounds, the profile (SQLite opened
/// and checked), the advert settings, the world and its start-up scene. The main thread touches none of it before
/// <see cref="Finish"/> hands it over, so the profile is never read before it is loaded.
/// </summary>
internal sealed class StartupWork
{
    private readonly Task<Parts> _task;

    private StartupWork(Task<Parts> task) => _task = task;

    /// <summary>What the worker made; the world is the main thread's from here on.</summary>
    public sealed record Parts(IAudioOutput Audio, SqlitePreferenceStore Prefs, EngineHost Host, MousePointer Pointer,
        HouseAdPresenter Presenter, PlayArea Area, Func<ServiceSet?> Services, InputSeam Seam);

    /// <param name="area">The play area of the window as it was planned; the loop follows any other size it gets.</param>
    public static StartupWork Begin(Options options, string dataDir, Log log, PlayArea area) =>
        new(Task.Factory.StartNew(() => Make(options, dataDir, log, area), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

    public bool IsDone => _task.IsCompleted;

    /// <summary>Waits for the worker and makes the world the calling thread's; the worker's failure is thrown here.</summary>
    public Parts Finish()
    {
        var parts = _task.GetAwaiter().GetResult();
        // The game's static helpers read the world bound to the thread that runs it.
        Game.Framework.GameWorld.Attach(parts.Host.World);
        return parts;
    }

    private static Parts Make(Options options, string dataDir, Log log, PlayArea area)
    {
        // The sounds (the music loop most: 0.1-0.3 s) are made beside the rest; the game scene takes them when it is built.
        _ = Task.Run(static () => Game.Content.SoundBank.Shared);
        var audio = AudioDevice.Open(log);
        SqlitePreferenceStore? prefs = null;
        try
        {
            prefs = new SqlitePreferenceStore(DataDirectory.ProfilePath(dataDir), log);
            if (options.Autoplay is { } plan) Autoplay.PrepareProfile(plan, prefs);
            // When the bot plays, its hand is the window's mouse.
            var pointer = new MousePointer(options.Autoplay is null ? RaylibMouse.Instance : new BotMouse()) { Area = area };
            var presenter = new HouseAdPresenter(pointer);
            // Every outside input reaches the world through the seam: recorded for a player, from the recording for a replay.
            var session = options.Replay is { } replay ? SessionInputs.ForReplay(replay, prefs) : SessionInputs.ForPlayer(options, dataDir, prefs, pointer, area, log);
            ServiceSet? services = null;
            var host = new EngineHost(DesktopWorld.Options(session.Seed, dataDir, session.Prefs, session.Seam, audio, presenter, log,
                area.Width, area.Height, s => services = s, session.Ads, session.Device));
            presenter.Attach(host.World);
            session.Begin(host.World, WindowInputs.Applier(host.World, presenter));
            try
            {
                Game.GameBootstrap.Start(host.World);
                session.Seam.AfterStep(0);
            }
            catch
            {
                services?.Dispose();
                throw;
            }
            finally
            {
                Game.Framework.GameWorld.Detach();
            }
            return new Parts(audio, prefs, host, pointer, presenter, area, () => services, session.Seam);
        }
        catch
        {
            prefs?.Dispose();
            AudioDevice.Close(audio);
            throw;
        }
    }
}
