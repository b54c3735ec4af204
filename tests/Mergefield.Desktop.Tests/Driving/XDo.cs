using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Mergefield.Desktop.Tests.Driving;

/// <summary>The real mouse on the X display, moved and pressed through xdotool (XTEST), as a person's hand would.</summary>
internal static class XDo
{
    private static readonly Lazy<bool> Present = new(() => OnPath("xdotool"));

    public static bool OnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, program))) return true;
        return false;
    }

    public static bool Available => Present.Value;

    /// <summary>Runs one xdotool command line (commands may be chained) and returns what it printed.</summary>
    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        XDisplay.Apply(psi);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} hung");
        }
        // "search" exits 1 when nothing matches; the caller decides what that means.
        if (p.ExitCode != 0 && !(args.Length > 0 && args[0] == "search"))
            Assert.Fail($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}");
        return output;
    }

    /// <summary>The windows of a process whose title is exactly <paramref name="title"/>.</summary>
    public static List<ulong> WindowsOf(int pid, string title)
    {
        var ids = new List<ulong>();
        foreach (var line in Run("search", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^" + title + "$").Split('\n'))
            if (ulong.TryParse(line.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) ids.Add(id);
        return ids;
    }

    /// <summary>Puts the pointer on a point of the window (window pixels).</summary>
    public static void MoveTo(ulong window, Vector2 p) =>
        Run("mousemove", "--window", window.ToString(CultureInfo.InvariantCulture),
            ((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture));

    /// <summary>Sets the window's size (its drawing area) and puts it at the screen's top left, whole on the screen.</summary>
    public static void Place(ulong window, int width, int height)
    {
        string id = window.ToString(CultureInfo.InvariantCulture);
        Run("windowmove", id, "0", "0");
        Run("windowsize", id, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The window's position on the screen and the size of its drawing area.</summary>
    public static (int X, int Y, int Width, int Height) Geometry(ulong window)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in Run("getwindowgeometry", "--shell", window.ToString(CultureInfo.InvariantCulture)).Split('\n'))
        {
            var kv = line.Split('=');
            if (kv.Length == 2 && int.TryParse(kv[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) values[kv[0]] = v;
        }
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>One key pressed and let go, with the window focused (xdotool key names: space, Return, Escape, m).</summary>
    public static void Key(ulong window, string key)
    {
        // Through XTEST to the focused window, as a keyboard types: sent events are ignored by the window's toolkit.
        Run("windowfocus", window.ToString(CultureInfo.InvariantCulture));
        Run("key", key);
    }

    public static void Press() => Run("mousedown", "1");

    public static void Release() => Run("mouseup", "1");
}

/// <summary>A test that drives the program with the real mouse: needs a display and xdotool, else it is skipped.</summary>
public sealed class MouseFactAttribute : FactAttribute
{
    public MouseFactAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay) Skip = "no DISPLAY: run under xvfb-run";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs an X display for xdotool";
        else if (!XDo.Available) Skip = "xdotool not installed (apt-get install xdotool)";
    }
}
