namespace Mergefield.Engine.Platform;

public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Keeps the URLs it was asked to open, for tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}
