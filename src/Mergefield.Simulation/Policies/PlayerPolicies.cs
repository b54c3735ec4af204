using System.Globalization;

namespace Mergefield.Simulation;

/// <summary>The policies by name (`--policy`), and a mix of them given weights: run k plays the k-th of a fixed deal.</summary>
public static class PlayerPolicies
{
    public static readonly string[] Names = { "saver", "greedy", "random", "patient" };

    /// <summary>A policy's own random numbers, apart from the world's so a choice never moves a battle's dice.</summary>
    internal static IPlayerPolicy Create(string name, int seed, bool freeFighters) => name switch
    {
        "saver" => new SaverPolicy(freeFighters),
        "greedy" => new GreedyPolicy(freeFighters),
        "random" => new RandomPolicy(new Random(seed), freeFighters),
        "patient" => new PatientPolicy(new Random(seed), freeFighters),
        _ => throw new ArgumentException($"no policy '{name}'", nameof(name)),
    };

    /// <summary>"saver" or "saver=3,greedy=1": names with whole weights; null with the reason when it is not.</summary>
    public static (PolicyMix? Mix, string? Error) Parse(string text)
    {
        var parts = new List<(string, int)>();
        foreach (var raw in text.Split(','))
        {
            var kv = raw.Trim().Split('=');
            string name = kv[0];
            int weight = 1;
            if (!Names.Contains(name)) return (null, $"--policy does not know '{name}' (the policies are {string.Join(", ", Names)})");
            if (kv.Length > 2 || (kv.Length == 2 && (!int.TryParse(kv[1], NumberStyles.None, CultureInfo.InvariantCulture, out weight) || weight < 1)))
                return (null, $"--policy needs NAME or NAME=WEIGHT with whole weights of at least 1, got '{raw.Trim()}'");
            if (parts.Any(p => p.Item1 == name)) return (null, $"--policy names '{name}' twice");
            parts.Add((name, weight));
        }
        return (new PolicyMix(parts), null);
    }
}

/// <summary>Policies with weights; run k plays the policy dealt to k, the same whatever the jobs or shards.</summary>
public sealed class PolicyMix(IReadOnlyList<(string Name, int Weight)> parts)
{
    public static readonly PolicyMix Saver = new(new[] { ("saver", 1) });

    public IReadOnlyList<(string Name, int Weight)> Parts { get; } = parts;

    /// <summary>Deals the policies round by round in proportion to their weights: saver=2,greedy=1 gives saver, saver, greedy, ...</summary>
    public string For(int run)
    {
        int total = Parts.Sum(p => p.Weight), at = ((run % total) + total) % total;
        foreach (var (name, weight) in Parts)
        {
            if (at < weight) return name;
            at -= weight;
        }
        return Parts[^1].Name;
    }

    public override string ToString() => string.Join(",", Parts.Select(p => Parts.Count == 1 ? p.Name : $"{p.Name}={p.Weight}"));
}
