using System.Diagnostics;

namespace Mergefield.Game.Tests.Saving;

/// <summary>The scripted game in a child process of its own, read line by line and killed with SIGKILL.</summary>
internal sealed class ProbeProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    public ProbeProcess(params string[] args)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "Mergefield.StoreProbe.dll");
        if (!File.Exists(probe)) throw new FileNotFoundException("the probe is built beside the tests", probe);
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(probe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        // The handler runs on another thread, hence the lock. It is attached before reading
        // begins, so no line is missed, and a null marks the end of the stream.
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (Errors) Errors.Add(e.Data); };
        _process.BeginErrorReadLine();
    }

    public List<string> Errors { get; } = new();

    /// <summary>Every line read so far.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Reads lines until one matches; null when the process ended first.</summary>
    public async Task<string?> ReadUntil(Func<string, bool> match, TimeSpan guard)
    {
        // The guard covers the whole call and not each line. When it runs out the read throws a
        // cancellation exception; null is returned only at the end of the output.
        using var cts = new CancellationTokenSource(guard);
        while (true)
        {
            string? line = await _process.StandardOutput.ReadLineAsync(cts.Token);
            if (line is null) return null;
            _lines.Add(line);
            if (match(line)) return line;
        }
    }

    /// <summary>SIGKILL: no finalisers, no checkpoint, no close. Then the rest of what it wrote before dying.</summary>
    public async Task KillAndDrain()
    {
        if (!_process.HasExited) _process.Kill();
        await _process.WaitForExitAsync();
        // What the child had already written stays in the pipe after its death and can still be
        // read. The last line may be cut short.
        string rest = await _process.StandardOutput.ReadToEndAsync();
        foreach (var l in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries)) _lines.Add(l);
    }

    /// <summary>SIGTERM: the runtime's own way out (no store is closed by the game), then the rest of what it wrote.</summary>
    public async Task TerminateAndDrain()
    {
        if (!_process.HasExited && SendSignal(_process.Id, 15) != 0) _process.Kill();
        await _process.WaitForExitAsync();
        string rest = await _process.StandardOutput.ReadToEndAsync();
        foreach (var l in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries)) _lines.Add(l);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    public async Task<int> WaitForExit()
    {
        // Reads before waiting: a child blocked on a full pipe would never exit.
        string rest = await _process.StandardOutput.ReadToEndAsync();
        foreach (var l in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries)) _lines.Add(l);
        await _process.WaitForExitAsync();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        // The process may end between the check and the kill, and that is as good as having killed
        // it.
        try { if (!_process.HasExited) _process.Kill(); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    private static string DotnetHost()
    {
        // Prefers the host named by the dotnet command line, then the one running these tests, and
        // last whatever dotnet the PATH finds.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
