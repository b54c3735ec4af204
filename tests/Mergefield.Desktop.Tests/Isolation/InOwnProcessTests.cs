/*
 * Starts small bodies through InOwnProcess.Run and checks what the calling test gets back:
 * success, a failed assertion, a native crash or a refusal. The private static methods are those
 * bodies; they run in the child, whose output and exit code return in the parent's exception
 * message.
 */
using System.Runtime.InteropServices;
using Xunit.Sdk;

namespace Mergefield.Desktop.Tests.Isolation;

/// <summary>The isolation itself: what a child's failure looks like from the test that started it.</summary>
public partial class InOwnProcessTests
{
    [Fact]
    public void A_passing_body_passes_and_runs_in_the_child() => InOwnProcess.Run(PassesOnlyInTheChild);

    [Fact]
    public void A_failed_assertion_fails_with_its_message()
    {
        var e = Assert.ThrowsAny<XunitException>(() => InOwnProcess.Run(FailsAnAssertion));
        Assert.Contains("the child's own words", e.Message, StringComparison.Ordinal);
        Assert.Contains("exit 1", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_native_crash_fails_only_its_test_and_names_the_signal()
    {
        // Signal names are worked out just for other systems: SIGSEGV is 11, so the child's exit
        // code is 128 + 11 = 139.
        if (OperatingSystem.IsWindows()) return;
        var e = Assert.ThrowsAny<XunitException>(() => InOwnProcess.Run(CrashesNatively));
        Assert.Contains("SIGSEGV", e.Message, StringComparison.Ordinal);
        Assert.Contains("about to crash", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_closure_is_refused_before_any_process_starts()
    {
        int captured = 1;
        Assert.Throws<ArgumentException>(() => InOwnProcess.Run(() => captured++));
    }

    private static void PassesOnlyInTheChild() => Assert.True(InOwnProcess.IsChild);

    private static void FailsAnAssertion() => Assert.Fail("the child's own words");

    private static void CrashesNatively()
    {
        Console.WriteLine("about to crash");
        Console.Out.Flush();
        // A read through a wild pointer inside native code, as a driver fault would be.
        _ = StrLen(1);
    }

    /// <summary>
    /// Given address 1, which is not mapped, strlen faults on its first read, inside native code.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "strlen")]
    private static partial nuint StrLen(nint text);
}
