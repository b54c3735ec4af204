namespace Mergefield.Engine.Services;

/// <summary>One analytics event as a fake saw it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters)
{
    /// <summary>The value of the named parameter, or null.</summary>
    public object? this[string parameterName]
    {
        get
        {
            foreach (var p in Parameters)
            {
                if (p.Name == parameterName) return p.Value;
            }
            return null;
        }
    }
}

/// <summary>Keeps every event; throws on demand so callers' error handling can be tested.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<AnalyticsEvent> Events { get; } = new();

    /// <summary>When set, the next calls throw it (and record nothing).</summary>
    public Exception? ThrowOnLog { get; set; }

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        if (ThrowOnLog != null) throw ThrowOnLog;
        Events.Add(new AnalyticsEvent(name, [new AnalyticsParameter(parameterName, parameterValue)]));
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (ThrowOnLog != null) throw ThrowOnLog;
        Events.Add(new AnalyticsEvent(name, parameters.ToArray()));
    }
}

/// <summary>Keeps every attribution event; can report itself stopped or throw on demand.</summary>
public sealed class RecordingAttribution : IAttribution
{
    public List<(string Name, IReadOnlyDictionary<string, string> Values)> Events { get; } = new();

    public bool IsStopped { get; set; }

    public Exception? ThrowOnSend { get; set; }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        if (ThrowOnSend != null) throw ThrowOnSend;
        Events.Add((name, new Dictionary<string, string>(values)));
    }
}
