using System.Text.Json;
using System.Text.Json.Serialization;

namespace Mergefield.Simulation.Sharding;

/// <summary>manifest.json of a shard folder: which sweep it belongs to and which of its runs it played.</summary>
/// <param name="Runs">The whole sweep's number of runs.</param>
/// <param name="FirstRun">The first run this shard played; it played up to, not including, <paramref name="EndRun"/>.</param>
public sealed record ShardManifest(int Format, SweepIdentity Sweep, int Seed, int Runs, string Shard, int FirstRun, int EndRun,
    int Battles, double ElapsedSeconds)
{
    public const int CurrentFormat = 1;
    public const string FileName = "manifest.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json) + "\n";

    /// <summary>Reads a manifest; a file that is not one fails with a message naming it.</summary>
    public static ShardManifest Read(string path)
    {
        ShardManifest? m;
        try
        {
            m = JsonSerializer.Deserialize<ShardManifest>(File.ReadAllText(path), Json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not a shard manifest ({e.Message})", e);
        }
        if (m?.Sweep?.Options is null) throw new InvalidDataException($"{path}: not a shard manifest (fields missing)");
        if (m.Format != CurrentFormat) throw new InvalidDataException($"{path}: shard format {m.Format}, this program reads {CurrentFormat}");
        if (m.FirstRun < 0 || m.EndRun < m.FirstRun || m.EndRun > m.Runs) throw new InvalidDataException($"{path}: run range {m.FirstRun}-{m.EndRun} is not within 0-{m.Runs}");
        return m;
    }
}
