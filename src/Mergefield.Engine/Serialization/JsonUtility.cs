using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Mergefield.Engine.Serialization;

/// <summary>
/// JSON of plain records: public fields only, in declaration order, enums as integers, compact output.
/// Saved records (the team, the traps) and the design tables go through here, so the written form is fixed.
/// </summary>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>Compact JSON of the record's public fields (no whitespace, no line breaks).</summary>
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads a record written by <see cref="ToJson{T}"/> (whitespace is accepted).</summary>
    /// <exception cref="FormatException">The text is not JSON of a <typeparamref name="T"/>, or is null.</exception>
    public static T FromJson<T>(string json)
    {
        if (json is null) throw new FormatException($"No JSON text to read as {typeof(T).Name}.");
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"Malformed JSON for {typeof(T).Name}: {e.Message}", e);
        }
        catch (NotSupportedException e)
        {
            throw new FormatException($"JSON cannot be read as {typeof(T).Name}: {e.Message}", e);
        }
        if (value is null) throw new FormatException($"JSON text is null, expected {typeof(T).Name}.");
        return value;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        // Records are written by their fields; a helper property must never leak into a saved record.
        resolver.Modifiers.Add(static info =>
        {
            if (info.Kind != JsonTypeInfoKind.Object) return;
            for (int i = info.Properties.Count - 1; i >= 0; i--)
                if (info.Properties[i].AttributeProvider is PropertyInfo) info.Properties.RemoveAt(i);
        });
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }
}
