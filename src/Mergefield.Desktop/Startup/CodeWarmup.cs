using System.Reflection;
using System.Runtime.CompilerServices;

namespace Mergefield.Desktop.Startup;

/// <summary>
/// Compiles the program's own code on a background thread from the start, while the window opens and the loading
/// screen shows. Without it the first frames and the first level build compile hundreds of methods as they run; a
/// published program (precompiled) has little left to do here. Only a hint to the runtime: nothing the game does changes. Compiling may run a type's static
/// initialiser early, on this thread: those must not read the world (the game's only take a slot for a world's value).
/// </summary>
internal static class CodeWarmup
{
    public static Thread Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Compile(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
        return thread;
    }

    private static void Compile(Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            foreach (var type in Types(assembly))
            {
                // Open generic code has no one body to compile.
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all))
                    if (!method.IsAbstract && !method.ContainsGenericParameters) Prepare(method.MethodHandle);
                foreach (var ctor in type.GetConstructors(all)) Prepare(ctor.MethodHandle);
            }
        }
    }

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }

    private static void Prepare(RuntimeMethodHandle method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A method the runtime will not compile ahead (native or special) is compiled when first called, as before;
            // a hint must never take the game down from a background thread.
        }
    }
}
