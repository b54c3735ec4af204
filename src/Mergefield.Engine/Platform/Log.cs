namespace Mergefield.Engine.Platform;

/// <summary>The error log. It can be switched off as a whole; lines are kept for tests and written to the sink.</summary>
public sealed class Log
{
    private readonly Action<string>? _sink;

    public Log(Action<string>? sink = null) => _sink = sink;

    public bool Enabled { get; set; } = true;
    public List<string> Lines { get; } = new();

    public void Info(string message) => Write("info", message);
    public void Warning(string message) => Write("warning", message);
    public void Error(string message) => Write("error", message);
    public void Exception(Exception e) => Write("error", e.ToString());

    private void Write(string level, string message)
    {
        if (!Enabled) return;
        var line = $"[{level}] {message}";
        if (Lines.Count < 10_000) Lines.Add(line);
        _sink?.Invoke(line);
    }
}
