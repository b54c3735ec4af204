using System.Reflection;

namespace Mergefield.Desktop.Tests.Isolation;

/// <summary>
/// Runs a test body that touches native windowing or audio in a fresh child process, on that process's main thread.
/// GLFW wants window creation, event polling and the GL context on the main thread, and xunit runs tests on pool
/// threads, a different one each time: inside the test host that crashed the whole run now and then. In a child of its
/// own, the body runs where GLFW expects it, and should it still crash, only its own test fails, with the child's output
/// and the signal that ended it.
/// </summary>
internal static class InOwnProcess
{
    /// <summary>The first argument that tells this test assembly's entry point to run one body and exit.</summary>
    public const string Flag = "--run-in-own-process";

    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    /// <summary>True inside the child: the only place where a window may be opened.</summary>
    public static bool IsChild { get; private set; }

    /// <summary>Runs <paramref name="body"/>, a static method of a test class, in a child process and fails with its output if it fails.</summary>
    public static void Run(Action body)
    {
        var method = body.Method;
        if (body.Target is not null || !method.IsStatic || method.Name.Contains('<', StringComparison.Ordinal) || method.DeclaringType is null)
            throw new ArgumentException("pass a named static method: a child process cannot see a closure", nameof(body));

        var assembly = typeof(InOwnProcess).Assembly.Location;
        var psi = ChildProcess.StartInfo(AppContext.BaseDirectory, assembly, [Flag, method.DeclaringType.FullName!, method.Name]);
        var result = ChildProcess.Run(psi, Timeout);
        Assert.True(result.Code == 0, $"{method.DeclaringType.Name}.{method.Name} failed in its own process, {result.Describe()}");
    }

    /// <summary>The child's side: finds the body by name and runs it on this, the main, thread.</summary>
    public static int RunHere(string typeName, string methodName)
    {
        IsChild = true;
        var type = typeof(InOwnProcess).Assembly.GetType(typeName, throwOnError: true)!;
        var method = type.GetMethod(methodName, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                     ?? throw new MissingMethodException(typeName, methodName);
        try
        {
            method.Invoke(null, null);
            return 0;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
    }
}
