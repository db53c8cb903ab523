using Fjordheim.Engine.Core;
using Fjordheim.Engine.Input;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Hosting;

/// <summary>
/// Runs the real frame with a fixed delta and no window. Input comes from a
/// script called before every step, so tests and soak runs play the game the
/// way a person would, only faster.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(Runtime runtime, float fixedDelta = DefaultDelta)
    {
        Runtime = runtime;
        FixedDelta = fixedDelta;
    }

    public HeadlessHost(RuntimeOptions? options = null, float fixedDelta = DefaultDelta) : this(new Runtime(options), fixedDelta) { }

    public Runtime Runtime { get; }
    public float FixedDelta { get; }
    public int Frame { get; private set; }

    /// <summary>Called before each step with the frame number about to run and the input to fill.</summary>
    public Action<int, InputState>? InputScript { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            InputScript?.Invoke(Frame + 1, Runtime.Input);
            Runtime.Step(FixedDelta);
            Frame++;
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps for a span of game seconds.</summary>
    public void RunFor(float seconds) => Step((int)MathF.Ceiling(seconds / FixedDelta - 1e-4f));

    /// <summary>A hash of every object's name, active flag and pose, in scene order.</summary>
    public ulong StateHash() => StateHasher.Hash(Runtime);
}

public static class StateHasher
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Hash(Runtime runtime)
    {
        ulong h = Offset;
        foreach (var scene in runtime.Scenes.AllScenes())
        {
            Mix(ref h, scene.Name);
            foreach (var root in scene.Roots) HashTree(ref h, root);
        }
        return h;
    }

    private static void HashTree(ref ulong h, SceneObject o)
    {
        Mix(ref h, o.Name);
        Mix(ref h, o.ActiveSelf ? 1u : 0u);
        var p = o.Node.Position;
        var r = o.Node.Rotation;
        Mix(ref h, BitConverter.SingleToUInt32Bits(p.X));
        Mix(ref h, BitConverter.SingleToUInt32Bits(p.Y));
        Mix(ref h, BitConverter.SingleToUInt32Bits(p.Z));
        Mix(ref h, BitConverter.SingleToUInt32Bits(r.X));
        Mix(ref h, BitConverter.SingleToUInt32Bits(r.Y));
        Mix(ref h, BitConverter.SingleToUInt32Bits(r.Z));
        Mix(ref h, BitConverter.SingleToUInt32Bits(r.W));
        foreach (var c in o.Node.Children) HashTree(ref h, c.Object);
    }

    private static void Mix(ref ulong h, uint v)
    {
        for (int i = 0; i < 4; i++) { h ^= (byte)(v >> (8 * i)); h *= Prime; }
    }

    private static void Mix(ref ulong h, string s)
    {
        foreach (char c in s) { h ^= c; h *= Prime; }
        h ^= 0xFF; h *= Prime;
    }
}
