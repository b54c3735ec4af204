namespace Mergefield.Engine.Platform;

/// <summary>
/// The log. Switching it off (as release builds do once the ads facade starts) silences the info lines only: warnings
/// and errors are always written, so a player who meets a fault has something to send. Lines are kept for tests and
/// written to the sink with their level.
/// </summary>
public sealed class Log
{
    private readonly Action<LogLevel, string>? _sink;
    private readonly object _writing = new(); // workers (the profile's checkpoints, start-up loading) log too

    public Log(Action<string>? sink = null) => _sink = sink is null ? null : (_, line) => sink(line);

    public Log(Action<LogLevel, string> sink) => _sink = sink;

    /// <summary>Whether info lines are written; warnings and errors are written either way.</summary>
    public bool Enabled { get; set; } = true;

    public List<string> Lines { get; } = new();

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    private void Write(LogLevel level, string message)
    {
        if (!Enabled && level == LogLevel.Info) return;
        var line = $"[{Name(level)}] {message}";
        lock (_writing)
        {
            if (Lines.Count < 10_000) Lines.Add(line);
            _sink?.Invoke(level, line);
        }
    }

    private static string Name(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
