/*
 * Checks which links are handed to the desktop's opener program, and in what form. A delegate
 * takes the place of the real process start: it stores the start info or throws, so no browser
 * opens and the tests can inspect exactly what would have been launched. Refusals and failed
 * starts must end as a single log line, not as an exception.
 */
using System.ComponentModel;
using System.Diagnostics;
using Mergefield.Engine.Platform;

namespace Mergefield.Engine.Tests.Platform;

public class ShellFreeUrlOpenerTests
{
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.mergefield.game", "https://play.example.com/store/apps/details?id=com.mergefield.game")]
    [InlineData("http://example.com/a b;rm -rf ~", "http://example.com/a%20b;rm%20-rf%20~")]
    [InlineData("  HTTPS://Example.com/$(reboot)  ", "https://example.com/$(reboot)")]
    public void A_web_link_goes_to_xdg_open_as_its_single_argument_without_a_shell(string url, string handedOver)
    {
        var started = new List<ProcessStartInfo>();
        var log = new Log();
        // Returning null is a legal outcome of Process.Start, so the opener has to manage without
        // a process object.
        var opener = new ShellFreeUrlOpener(log, psi => { started.Add(psi); return null; });

        opener.Open(url);

        var psi = Assert.Single(started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        // Arguments must stay empty because the link travels in ArgumentList, where one entry
        // reaches the program as one argument. In the second row the spaces are also escaped, so
        // "a b;rm" arrives as "a%20b;rm".
        Assert.Equal("", psi.Arguments);
        Assert.Equal(handedOver, Assert.Single(psi.ArgumentList));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The rows fail for different reasons: another scheme, no scheme, empty text, a line break
    /// inside, or a missing host. On Linux .NET parses a rooted path as an absolute file URI, so
    /// being absolute is not enough; the scheme has to be checked as well.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("https://example.com/\nfile:///etc/passwd")]
    [InlineData("http:///nohost")]
    public void Anything_but_an_absolute_http_or_https_link_is_refused_with_one_log_line(string url)
    {
        var started = new List<ProcessStartInfo>();
        var log = new Log();
        var opener = new ShellFreeUrlOpener(log, psi => { started.Add(psi); return null; });

        opener.Open(url);

        Assert.Empty(started);
        Assert.Contains("refused", Assert.Single(log.Lines));
    }

    [Fact]
    public void The_browser_gets_the_environment_without_any_of_the_games_variables()
    {
        // These are set on the real test process, because a new ProcessStartInfo fills its
        // Environment from there. They must be in place before the link is opened.
        Environment.SetEnvironmentVariable("MERGEFIELD_SDK_KEY", "secret-sdk-key");
        Environment.SetEnvironmentVariable("MERGEFIELD_TEST_OTHER", "x");
        try
        {
            var started = new List<ProcessStartInfo>();
            new ShellFreeUrlOpener(new Log(), psi => { started.Add(psi); return null; }).Open("https://example.com/");
            var env = Assert.Single(started).Environment;
            Assert.DoesNotContain(env.Keys, k => k.StartsWith("MERGEFIELD_", StringComparison.Ordinal));
            Assert.Contains("PATH", env.Keys); // everything else is passed as it was
        }
        finally
        {
            // Setting null removes the variable, even when an assertion has failed, so later tests
            // in this process do not inherit it.
            Environment.SetEnvironmentVariable("MERGEFIELD_SDK_KEY", null);
            Environment.SetEnvironmentVariable("MERGEFIELD_TEST_OTHER", null);
        }
    }

    [Fact]
    public void A_missing_opener_program_is_logged_not_thrown()
    {
        var log = new Log();
        // Process.Start throws this exception type when the program cannot be found, so the
        // delegate imitates a desktop without xdg-open.
        var opener = new ShellFreeUrlOpener(log, _ => throw new Win32Exception(2, "No such file or directory"));

        opener.Open("https://example.com");

        Assert.Contains("could not start xdg-open", Assert.Single(log.Lines));
    }
}
