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
        IAdPresenter presenter, Log log, int width, int height, Action<ServiceSet> servicesMade) =>
        Options(seed, dataDir, prefs, pointer, audio, presenter, log, width, height, servicesMade,
            AdSettings.Load(dataDir, Environment.GetEnvironmentVariable, log), DeviceInfo.FromEnvironment());

    /// <param name="adSettings">The advert settings, read from the data folder or (for a replay) the recorded ones.</param>
    /// <param name="device">The device's facts and its wall clock.</param>
    public static WorldOptions Options(int seed, string dataDir, IPreferenceStore prefs, IPointerSource pointer, IAudioOutput audio,
        IAdPresenter presenter, Log log, int width, int height, Action<ServiceSet> servicesMade, AdSettings adSettings, DeviceInfo device)
    {
        return new WorldOptions
        {
            Seed = seed,
            Prefs = prefs,
            PointerSource = pointer,
            AudioOutput = audio,
            Device = device,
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
