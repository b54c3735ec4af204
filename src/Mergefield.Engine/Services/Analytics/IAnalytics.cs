namespace Mergefield.Engine.Services;

/// <summary>The analytics service: named events with named parameters.</summary>
public interface IAnalytics
{
    void LogEvent(string name, string parameterName, string parameterValue);

    void LogEvent(string name, params AnalyticsParameter[] parameters);
}

public enum AnalyticsValueKind { Text, Double, Long }

/// <summary>One event parameter: a text, a double or a 64-bit integer.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Text;
        Text = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Double;
        Double = value;
    }

    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Long;
        Long = value;
    }

    public string Name { get; }
    public AnalyticsValueKind Kind { get; }
    public string? Text { get; }
    public double Double { get; }
    public long Long { get; }

    /// <summary>The value as an object, for tests and records.</summary>
    public object? Value => Kind switch
    {
        AnalyticsValueKind.Text => Text,
        AnalyticsValueKind.Double => Double,
        _ => Long,
    };
}

/// <summary>The attribution service: events with a map of texts; it may report itself stopped.</summary>
public interface IAttribution
{
    bool IsStopped { get; }

    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
}
