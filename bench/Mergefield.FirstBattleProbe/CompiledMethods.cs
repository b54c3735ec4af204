using System.Diagnostics.Tracing;

namespace Mergefield.Bench;

/// <summary>
/// Listens to the runtime's own events for the methods compiled while it is on: what the precompiled code leaves to
/// the compiler at run time, by name.
/// </summary>
internal sealed class CompiledMethods : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly List<string> _names = [];
    private volatile bool _recording;

    public void Record(bool on) => _recording = on;

    public IReadOnlyList<string> Names
    {
        get
        {
            lock (_names) return _names.ToArray();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_recording || e.EventName is null || !e.EventName.StartsWith("MethodJittingStarted", StringComparison.Ordinal) || e.Payload is null) return;
        string Field(string name) => e.PayloadNames!.IndexOf(name) is int i and >= 0 ? e.Payload![i]?.ToString() ?? "" : "";
        lock (_names) _names.Add($"{Field("MethodNamespace")}::{Field("MethodName")} (thread {e.OSThreadId})");
    }
}
