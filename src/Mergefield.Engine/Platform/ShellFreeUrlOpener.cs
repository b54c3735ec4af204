using System.ComponentModel;
using System.Diagnostics;

namespace Mergefield.Engine.Platform;

/// <summary>
/// Opens web links in the desktop's browser through <c>xdg-open</c>, started directly with the link as its one
/// argument (no shell, so nothing in the link is interpreted). Only absolute http and https links are opened.
/// </summary>
public sealed class ShellFreeUrlOpener : IUrlOpener
{
    private readonly Log _log;
    private readonly Func<ProcessStartInfo, Process?> _start;

    /// <param name="start">Starts the process; tests replace it to see what would run.</param>
    public ShellFreeUrlOpener(Log log, Func<ProcessStartInfo, Process?>? start = null, string opener = "xdg-open")
    {
        _log = log;
        _start = start ?? Process.Start;
        Opener = opener;
    }

    public string Opener { get; }

    /// <summary>Environment variables of the game; none of them is passed to the browser.</summary>
    public const string GameVariablePrefix = "MERGEFIELD_";

    public void Open(string url)
    {
        if (!TryNormalise(url, out var link, out var why))
        {
            _log.Warning($"url: refused to open a link: {why}; only http and https links are opened");
            return;
        }

        var psi = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(link);
        // The game's own settings (the SDK key among them) stay with the game, not with the browser.
        foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith(GameVariablePrefix, StringComparison.Ordinal)).ToList())
            psi.Environment.Remove(name);
        try
        {
            using var p = _start(psi);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"url: could not start {Opener} to open a link ({e.Message})");
        }
    }

    /// <summary>The link as it will be handed over, or why it is refused.</summary>
    public static bool TryNormalise(string? url, out string link, out string reason)
    {
        link = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the link is empty";
            return false;
        }
        foreach (char c in url)
        {
            if (char.IsControl(c))
            {
                reason = "the link holds control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute link";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"scheme '{uri.Scheme}' is not allowed";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = "the link has no host";
            return false;
        }
        link = uri.AbsoluteUri;
        reason = "";
        return true;
    }
}
