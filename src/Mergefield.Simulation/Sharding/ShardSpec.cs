using System.Globalization;
using System.Text.RegularExpressions;

namespace Mergefield.Simulation.Sharding;

/// <summary>
/// One process's share of a sweep: shard <see cref="Index"/> of <see cref="Count"/>. Runs are numbered across the
/// whole sweep and a shard plays a contiguous range of them, so run k has the same seed and the same rows
/// whichever shard plays it.
/// </summary>
public readonly partial record struct ShardSpec(int Index, int Count)
{
    public const string SlurmId = "SLURM_ARRAY_TASK_ID", SlurmCount = "SLURM_ARRAY_TASK_COUNT";
    public const string SlurmMin = "SLURM_ARRAY_TASK_MIN", SlurmStep = "SLURM_ARRAY_TASK_STEP";
    public const string KubernetesIndex = "JOB_COMPLETION_INDEX";

    public const string Forms =
        "I/N (I from 0 to N-1), where I and N may each name an environment variable; 'slurm' for a Slurm job array " +
        $"({SlurmId} of {SlurmCount}); 'k8s/N' for a Kubernetes Indexed Job ({KubernetesIndex} of N)";

    /// <summary>The runs this shard plays, as [First, End) of a sweep of <paramref name="runs"/> runs.</summary>
    public (int First, int End) RunsOf(int runs) =>
        ((int)((long)runs * Index / Count), (int)((long)runs * (Index + 1) / Count));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Index}/{Count}");

    /// <summary>Reads a shard from its option text, taking named values from <paramref name="environment"/>.</summary>
    public static (ShardSpec? Shard, string? Error) Parse(string text, Func<string, string?> environment)
    {
        string form = text.Trim();
        if (form.Equals("slurm", StringComparison.OrdinalIgnoreCase)) form = $"{SlurmId}/{SlurmCount}";
        else if (form.StartsWith("k8s/", StringComparison.OrdinalIgnoreCase)) form = KubernetesIndex + form[3..];
        var parts = form.Split('/');
        if (parts.Length != 2) return Fail($"--shard needs {Forms}; got '{text}'");

        var (count, countError) = Value(parts[1], environment);
        if (countError is not null) return Fail(countError);
        var (index, indexError) = Value(parts[0], environment);
        if (indexError is not null) return Fail(indexError);
        if (parts[0] == SlurmId) (index, indexError) = SlurmIndex(index, environment);
        if (indexError is not null) return Fail(indexError);

        if (count < 1) return Fail($"--shard: the shard count must be at least 1, got {count}");
        if (index < 0 || index >= count) return Fail($"--shard: the index must be 0 to {count - 1}, got {index} ('{text}')");
        return (new ShardSpec(index, count), null);
    }

    /// <summary>A Slurm array may start anywhere and step (--array=1-15:2): the task's place is (id - min) / step.</summary>
    private static (int, string?) SlurmIndex(int id, Func<string, string?> environment)
    {
        int min = 0, step = 1;
        if (environment(SlurmMin) is { } minText && !Whole(minText, out min)) return (0, $"--shard: {SlurmMin} is not a whole number ('{minText}')");
        if (environment(SlurmStep) is { } stepText && (!Whole(stepText, out step) || step < 1))
            return (0, $"--shard: {SlurmStep} is not a whole number of at least 1 ('{stepText}')");
        if (id < min || (id - min) % step != 0)
            return (0, $"--shard: {SlurmId} {id} is not on the array's range (min {min}, step {step}); use an evenly stepped --array");
        return ((id - min) / step, null);
    }

    private static (int, string?) Value(string part, Func<string, string?> environment)
    {
        part = part.Trim();
        if (Whole(part, out int n)) return (n, null);
        if (!VariableName().IsMatch(part)) return (0, $"--shard: '{part}' is neither a whole number nor the name of an environment variable");
        string? text = environment(part);
        if (text is null) return (0, $"--shard: the environment variable {part} is not set (is this running under the scheduler?)");
        return Whole(text, out n) ? (n, null) : (0, $"--shard: the environment variable {part} holds '{text}', not a whole number");
    }

    private static bool Whole(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static (ShardSpec?, string?) Fail(string error) => (null, error);

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex VariableName();
}
