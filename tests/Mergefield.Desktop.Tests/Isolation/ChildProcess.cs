using System.Diagnostics;

namespace Mergefield.Desktop.Tests.Isolation;

/// <summary>What a finished child process left behind.</summary>
internal readonly record struct ChildResult(int Code, string Out, string Err)
{
    /// <summary>The exit code, and the signal behind it when the process was killed by one (.NET reports 128 + signal).</summary>
    public string Exit => Code > 128 && Code < 128 + 32 && !OperatingSystem.IsWindows()
        ? $"exit {Code} (signal {SignalName(Code - 128)})"
        : $"exit {Code}";

    public string Describe() => $"{Exit}\n--- stdout ---\n{Out}\n--- stderr ---\n{Err}";

    private static string SignalName(int signal) => signal switch
    {
        4 => "SIGILL",
        6 => "SIGABRT",
        7 => "SIGBUS",
        9 => "SIGKILL",
        11 => "SIGSEGV",
        15 => "SIGTERM",
        _ => signal.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}

/// <summary>Runs a process to its end and collects its output; a hung one is killed and fails the test.</summary>
internal static class ChildProcess
{
    /// <summary>The dotnet host that runs this test process, so a child runs on the same runtime.</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    public static ProcessStartInfo StartInfo(string workDir, string assembly, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workDir,
        };
        psi.ArgumentList.Add(assembly);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <param name="timeout">A guard against a hung child, not a timing check.</param>
    public static ChildResult Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"{Path.GetFileName(psi.ArgumentList.FirstOrDefault())} did not exit within {timeout.TotalSeconds:0} s\n" +
                        $"--- stdout ---\n{stdout.Result}\n--- stderr ---\n{stderr.Result}");
        }
        p.WaitForExit(); // lets the output readers finish
        return new ChildResult(p.ExitCode, stdout.Result, stderr.Result);
    }
}
