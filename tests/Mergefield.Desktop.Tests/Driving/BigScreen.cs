using System.Diagnostics;
using System.Globalization;

namespace Mergefield.Desktop.Tests.Driving;

/// <summary>
/// A virtual screen of its own, large enough for a 4K window, for tests that resize the program's window beyond the
/// shared screen. Xvfb picks a free display itself (-displayfd); while this lives, every X call of the test, xdotool
/// and the program it starts go to that display. Tests that use it run one at a time (the window collection). It does
/// not reset when its last client leaves, so a program started right after another finds it up.
/// </summary>
internal sealed class BigScreen : IDisposable
{
    public const int Width = 3840, Height = 2160;

    private readonly Process _xvfb;

    private BigScreen(Process xvfb, string display)
    {
        _xvfb = xvfb;
        XDisplay.Name = display;
    }

    public static bool XvfbInstalled => XDo.OnPath("Xvfb");

    public static BigScreen Start()
    {
        var psi = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "+extension", "DAMAGE", "-noreset" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadLineAsync();
        int n = -1;
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out n))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            Assert.Fail("Xvfb did not start: " + (err.IsCompleted ? err.Result : "(no answer)"));
        }
        return new BigScreen(p, ":" + n.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        XDisplay.Name = null;
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        _xvfb.Dispose();
    }
}

/// <summary>Which X display the test's own X calls and the processes it starts use; null means $DISPLAY.</summary>
internal static class XDisplay
{
    public static string? Name { get; set; }

    /// <summary>Points a process about to start at the display in use.</summary>
    public static void Apply(ProcessStartInfo psi)
    {
        if (Name is not null) psi.Environment["DISPLAY"] = Name;
    }
}
