using Mergefield.Desktop.Platform;
using Mergefield.Engine.Audio;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Input;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;
using Mergefield.Engine.Storage;

namespace Mergefield.Desktop;

/// <summary>
/// The world the program runs, from the data folder and the platform's seams. The window passes the mouse, the sound
/// card and the drawn advert; a headless replay of a window run passes stand-ins and gets the same world.
/// </summary>
internal static class DesktopWorld
{
    public static WorldOptions Options(int seed, string dataDir, IPreferenceStore prefs, IPointerSource pointer, IAudioOutput audio,
        IAdPresenter presenter, Log log, int width, int height, Action<ServiceSet> servicesMade)
    {
        var adSettings = AdSettings.Load(dataDir, Environment.GetEnvironmentVariable, log);
        return new WorldOptions
        {
            Seed = seed,
            Prefs = prefs,
            PointerSource = pointer,
            AudioOutput = audio,
            Device = DeviceInfo.FromEnvironment(),
            Urls = new ShellFreeUrlOpener(log),
            ServicesFactory = w =>
            {
                var services = ServiceSet.CreateDesktop(w, dataDir, adSettings.HouseAds, presenter, adSettings);
                servicesMade(services);
                return services;
            },
            Log = log,
            ScreenWidth = width,
            ScreenHeight = height,
        };
    }
}
