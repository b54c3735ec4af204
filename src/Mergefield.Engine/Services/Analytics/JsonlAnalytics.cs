/*
 * Turns analytics and attribution events into JSON lines, one file for each kind. Each class wraps
 * its own JsonLinesFile, which writes the time and the event name and then calls back a lambda
 * from here to add the nested object, "params" or "values". The file is opened at the first event,
 * not in the constructor, and a failed disk write is logged there instead of being thrown to the
 * caller.
 */
using System.Text.Json;
using Mergefield.Engine.Platform;

namespace Mergefield.Engine.Services;

/// <summary>The desktop's analytics: each event is one line of <c>analytics.jsonl</c> in the data folder.</summary>
public sealed class JsonlAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly JsonLinesFile _file;

    public JsonlAnalytics(string path, Log log, Func<DateTimeOffset>? clock = null) => _file = new JsonLinesFile(path, log, clock);

    public string Path => _file.Path;

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        _file.Append(name, (parameterName, parameterValue), static (w, p) =>
        {
            w.WriteStartObject("params");
            // A null value is stored as JSON null, but a null name becomes an empty property name
            // because the writer throws on a null one.
            w.WriteString(p.parameterName ?? "", p.parameterValue);
            w.WriteEndObject();
        });
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        // A null array counts as no parameters, and the line still carries an empty "params"
        // object.
        _file.Append(name, parameters ?? [], static (w, ps) =>
        {
            w.WriteStartObject("params");
            foreach (var p in ps)
            {
                switch (p.Kind)
                {
                    case AnalyticsValueKind.Text: w.WriteString(p.Name ?? "", p.Text); break;
                    case AnalyticsValueKind.Long: w.WriteNumber(p.Name ?? "", p.Long); break;
                    default:
                        // JSON has no NaN or infinity and WriteNumber throws on them, so such a
                        // value goes out as text: double.NaN becomes the string "NaN".
                        if (double.IsFinite(p.Double)) w.WriteNumber(p.Name ?? "", p.Double);
                        else w.WriteString(p.Name ?? "", p.Double.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
            }
            w.WriteEndObject();
        });
    }

    public void Dispose() => _file.Dispose();
}

/// <summary>The desktop's attribution: each event is one line of <c>attribution.jsonl</c> in the data folder.</summary>
public sealed class JsonlAttribution : IAttribution, IDisposable
{
    public const string FileName = "attribution.jsonl";

    private readonly JsonLinesFile _file;

    public JsonlAttribution(string path, Log log, bool stopped = false, Func<DateTimeOffset>? clock = null)
    {
        _file = new JsonLinesFile(path, log, clock);
        IsStopped = stopped;
    }

    public string Path => _file.Path;

    public bool IsStopped { get; set; }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Read on each call, so a change to IsStopped applies from the next event. Events sent
        // while stopped are dropped, not queued.
        if (IsStopped) return;
        _file.Append(name, values, static (w, vs) =>
        {
            w.WriteStartObject("values");
            if (vs != null)
            {
                foreach (var kv in vs) w.WriteString(kv.Key, kv.Value);
            }
            w.WriteEndObject();
        });
    }

    public void Dispose() => _file.Dispose();
}
