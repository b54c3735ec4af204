using Mergefield.Desktop.Tests.Isolation;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// The test assembly's own entry point. The test runner never calls it; a test that must run in a process of its own
/// starts this assembly with <see cref="InOwnProcess.Flag"/>.
/// </summary>
public static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args is [InOwnProcess.Flag, var type, var method]) return InOwnProcess.RunHere(type, method);
        Console.Error.WriteLine($"usage: {InOwnProcess.Flag} <test class> <static method>");
        return 2;
    }
}
