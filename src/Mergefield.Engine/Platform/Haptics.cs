namespace Mergefield.Engine.Platform;

/// <summary>Vibration. The desktop has none: requests are only recorded.</summary>
public sealed class Haptics
{
    public int Count { get; private set; }
    public int LastMilliseconds { get; private set; }

    public void Vibrate(int milliseconds)
    {
        Count++;
        LastMilliseconds = milliseconds;
    }
}
