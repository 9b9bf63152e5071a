using System.Reflection;
using System.Runtime.CompilerServices;

/// <summary>
/// Compiles the game's own code on a background thread while the start scene waits on the version check, so the
/// main thread finds the screens' code compiled when it builds them instead of compiling it between two frames.
/// Only compiles: no type is initialised and nothing runs. The code the start scene itself needs is compiled by the
/// main thread as usual, whichever thread gets there first.
/// </summary>
public static class CodeWarmup
{
    static int _started;

    /// <summary>Starts the warm-up once per process; returns at once.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var thread = new Thread(() => Compile(assemblies)) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    static void Compile(Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                MethodBase[] methods;
                try { methods = [.. type.GetMethods(all), .. type.GetConstructors(all)]; }
                catch (Exception) { continue; }
                foreach (var method in methods)
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception) { /* a method the runtime will not compile ahead is compiled on first call as always */ }
                }
            }
        }
    }
}
