using Fjordheim.Engine.Logging;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Fjordheim.Engine.Core;

/// <summary>
/// Compiles the methods of the given assemblies on a thread of its own while
/// the game loads and starts playing. A method is otherwise compiled the first
/// time it runs, on the main thread: the first rock broken, the first card
/// shown or the first building finished would each cost a frame of 10–60 ms.
/// Compiling touches no game state, so the play is the same with or without it.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags AllDeclared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Starts compiling, each assembly on a thread of its own (one after the other, the
    /// game's first minute would reach code the warm-up had not yet reached); logs how long it took.
    /// </summary>
    public static Task StartInBackground(params Assembly[] assemblies)
    {
        var watch = Stopwatch.StartNew();
        var each = new Task<int>[assemblies.Length];
        for (int i = 0; i < assemblies.Length; i++)
        {
            var assembly = assemblies[i];
            each[i] = Task.Factory.StartNew(() =>
            {
                try { return CompileAll(new[] { assembly }, log: false); }
                catch (Exception e)
                {
                    Log.Warning($"Code warm-up of {assembly.GetName().Name} stopped early; the rest compiles as it first runs: {e.Message}");
                    return 0;
                }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        return Task.WhenAll(each).ContinueWith(done =>
        {
            int compiled = 0;
            foreach (var t in each) if (t.IsCompletedSuccessfully) compiled += t.Result;
            Log.Info($"Code warm-up: {compiled} methods compiled in the background in {watch.Elapsed.TotalSeconds:F2} s.");
        }, TaskScheduler.Default);
    }

    /// <summary>Compiles every method with a body that needs no type arguments; returns how many.</summary>
    public static int CompileAll(IEnumerable<Assembly> assemblies) => CompileAll(assemblies, log: true);

    private static int CompileAll(IEnumerable<Assembly> assemblies, bool log)
    {
        var watch = Stopwatch.StartNew();
        int compiled = 0;
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type is null || type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(AllDeclared)) compiled += Prepare(method);
                foreach (var ctor in type.GetConstructors(AllDeclared)) compiled += Prepare(ctor);
            }
        }
        if (log) Log.Info($"Code warm-up: {compiled} methods compiled in {watch.Elapsed.TotalSeconds:F2} s.");
        return compiled;
    }

    private static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return 0;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        if (method.Attributes.HasFlag(MethodAttributes.PinvokeImpl)) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException or InvalidOperationException or NotSupportedException)
        {
            // A method this runtime cannot prepare ahead (a special signature) is compiled when it first runs, as usual.
            return 0;
        }
    }
}
