using System.Reflection;

namespace Mergefield.Desktop;

/// <summary>Which version this program is and the commit it was built from, as stamped at build time (CommitStamp.targets).</summary>
public static class BuildInfo
{
    private static readonly Assembly Program = typeof(BuildInfo).Assembly;

    /// <summary>The version without the build metadata the SDK appends after a '+'.</summary>
    public static string Version
    {
        get
        {
            string? v = Program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrEmpty(v)) return Program.GetName().Version?.ToString(3) ?? "unknown";
            int plus = v.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? v : v[..plus];
        }
    }

    /// <summary>The full commit id, with "-modified" when tracked files differed from it; "unknown" when built without git.</summary>
    public static string Commit =>
        Program.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "SourceCommit")?.Value is { Length: > 0 } c
            ? c
            : "unknown";

    /// <summary>What --version prints.</summary>
    public static string Line => $"Mergefield {Version} (commit {Commit})";
}
