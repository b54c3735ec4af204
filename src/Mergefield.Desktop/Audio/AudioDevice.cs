using Mergefield.Desktop.Platform;
using Mergefield.Engine.Audio;
using Mergefield.Engine.Platform;
using Raylib_cs;

namespace Mergefield.Desktop.Audio;

/// <summary>Opens the sound device if there is one; otherwise the game runs silent and says so once.</summary>
internal static class AudioDevice
{
    public const string SilentLine = "audio: no output device, running silent";

    public static IAudioOutput Open(Log log)
    {
        // Without a sound card the native probing is loud on stderr; keep it to our one line.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        StderrMute.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
        log.Info(SilentLine);
        return new SilentAudioOutput();
    }

    public static void Close(IAudioOutput output)
    {
        if (output is not RaylibAudioOutput real) return;
        real.Dispose();
        Raylib.CloseAudioDevice();
    }
}
