using Fjordheim.Engine.Logging;
using System.Diagnostics;
using System.Reflection;
using System.Reflection.Emit;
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
                try { return CompileAll(new[] { assembly }, log: false, instantiations: !ReferenceEquals(assembly, Physics.PhysicsWarmUp.LibraryAssembly)); }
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
    public static int CompileAll(IEnumerable<Assembly> assemblies) => CompileAll(assemblies, log: true, instantiations: true);

    /// <param name="instantiations">
    /// Also the generic code over value types the methods call. Left out for the physics
    /// library: its own warm-up world runs the generic code it needs, and its thousands of
    /// instantiations would keep the warm-up busy well past the first frame.
    /// </param>
    private static int CompileAll(IEnumerable<Assembly> assemblies, bool log, bool instantiations)
    {
        var watch = Stopwatch.StartNew();
        int compiled = 0;
        var seen = new HashSet<RuntimeMethodHandle>();
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type is null || type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(AllDeclared))
                    compiled += Prepare(method) + (instantiations ? PrepareInstantiations(method, seen) : 0);
                foreach (var ctor in type.GetConstructors(AllDeclared))
                    compiled += Prepare(ctor) + (instantiations ? PrepareInstantiations(ctor, seen) : 0);
            }
        }
        if (log) Log.Info($"Code warm-up: {compiled} methods compiled in {watch.Elapsed.TotalSeconds:F2} s.");
        return compiled;
    }

    /// <summary>
    /// Compiles the generic code <paramref name="method"/> calls over value types (an
    /// event with a struct or number payload, a list of structs): each such instantiation
    /// has code of its own, which preparing the caller does not make, and the first rock
    /// broken, stone collected or building finished compiled a dozen or two of them
    /// inside its frame.
    /// </summary>
    private static int PrepareInstantiations(MethodBase method, HashSet<RuntimeMethodHandle> seen, int depth = 0)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || depth > MaxCallDepth) return 0;
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException or NotSupportedException) { return 0; }
        if (il is null) return 0;
        int compiled = 0;
        var module = method.Module;
        int at = 0;
        while (at < il.Length)
        {
            if (!IlReader.TryStep(il, ref at, out var operand, out int token)) break;
            if (operand != OperandType.InlineMethod) continue;
            MethodBase? callee;
            // Inside an instantiation its tokens may name its own type arguments: resolve them with those.
            var typeArgs = method.DeclaringType is { IsConstructedGenericType: true } dt ? dt.GenericTypeArguments : null;
            var methodArgs = method is MethodInfo { IsGenericMethod: true } gm ? gm.GetGenericArguments() : null;
            try { callee = module.ResolveMethod(token, typeArgs, methodArgs); }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException) { continue; }
            if (callee is null || !OverValueTypes(callee) || !seen.Add(callee.MethodHandle)) continue;
            compiled += Prepare(callee);
            // What the instantiation calls in turn (an event's delivery, a list's growth) is just as new.
            compiled += PrepareInstantiations(callee, seen, depth + 1);
        }
        return compiled;
    }

    /// <summary>How deep into instantiations calling instantiations the warm-up follows.</summary>
    private const int MaxCallDepth = 3;

    /// <summary>A closed generic method, or a method of a closed generic type, with a value type among the arguments.</summary>
    private static bool OverValueTypes(MethodBase m)
    {
        if (m.ContainsGenericParameters) return false;
        if (m.DeclaringType is { IsConstructedGenericType: true } t)
            foreach (var a in t.GenericTypeArguments) if (a.IsValueType) return true;
        if (m is MethodInfo { IsGenericMethod: true } mi)
            foreach (var a in mi.GetGenericArguments()) if (a.IsValueType) return true;
        return false;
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

/// <summary>Steps through a method body instruction by instruction, giving the operand kind and its token.</summary>
internal static class IlReader
{
    private static readonly OperandType[] _oneByte = new OperandType[256];
    private static readonly OperandType[] _twoByte = new OperandType[256];
    private static readonly bool[] _knownOne = new bool[256];
    private static readonly bool[] _knownTwo = new bool[256];

    static IlReader()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort v = unchecked((ushort)op.Value);
            if (op.Size == 1) { _oneByte[v & 0xFF] = op.OperandType; _knownOne[v & 0xFF] = true; }
            else if ((v >> 8) == 0xFE) { _twoByte[v & 0xFF] = op.OperandType; _knownTwo[v & 0xFF] = true; }
        }
    }

    /// <summary>Moves past one instruction; false where the body cannot be read on (stop there).</summary>
    public static bool TryStep(byte[] il, ref int at, out OperandType operand, out int token)
    {
        token = 0;
        operand = OperandType.InlineNone;
        byte b = il[at++];
        if (b == 0xFE)
        {
            if (at >= il.Length || !_knownTwo[il[at]]) return false;
            operand = _twoByte[il[at++]];
        }
        else
        {
            if (!_knownOne[b]) return false;
            operand = _oneByte[b];
        }
        int size = operand switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            _ => 4,
        };
        if (at + size > il.Length) return false;
        if (size == 4) token = BitConverter.ToInt32(il, at);
        at += size;
        if (operand == OperandType.InlineSwitch)
        {
            long targets = (long)(uint)token * 4;
            if (at + targets > il.Length) return false;
            at += (int)targets;
        }
        return true;
    }
}
