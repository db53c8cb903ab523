/*
 * Stores one motion as channels over shared key times and interpolates them into a pose. Joint and
 * Root return the same instance so a motion is built by chaining, and both pass their axes through
 * Add. Sample writes only the axes that have a channel, so PoseLibrary clears the pose before
 * calling it.
 */
using System.Numerics;

namespace Fjordheim.Engine.Animation;

/// <summary>
/// A pose as key frames: a shared list of key times and, per joint axis, one
/// value per key. Between keys the values ease in and out (smoothstep).
/// </summary>
internal sealed class PoseKeys
{
    private readonly float[] _times;
    /// <summary>
    /// Joint -1 means the root angles and -2 the root offset; from 0 up it indexes
    /// FigurePose.Angles.
    /// </summary>
    private readonly List<(int Joint, int Axis, float[] Values)> _channels = new();

    public PoseKeys(float[] times) => _times = times;

    public PoseKeys Joint(FigureJoint joint, float[]? x = null, float[]? y = null, float[]? z = null)
    {
        Add((int)joint, 0, x); Add((int)joint, 1, y); Add((int)joint, 2, z);
        return this;
    }

    /// <summary>The whole body: turn angles and offset from the feet.</summary>
    public PoseKeys Root(float[]? x = null, float[]? offsetY = null, float[]? offsetZ = null, float[]? z = null)
    {
        Add(-1, 0, x); Add(-2, 1, offsetY); Add(-2, 2, offsetZ); Add(-1, 2, z);
        return this;
    }

    private void Add(int joint, int axis, float[]? values)
    {
        if (values is null) return;
        if (values.Length != _times.Length) throw new ArgumentException($"a pose channel needs {_times.Length} keys, not {values.Length}");
        _channels.Add((joint, axis, values));
    }

    public void Sample(float t, FigurePose into)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Stops at the second-to-last key so k + 1 stays in range, which needs at least two times.
        // With times 0, 0.5, 1 and t = 0.625, k is 1 and u is 0.25, eased to about 0.156.
        int k = 0;
        while (k < _times.Length - 2 && t > _times[k + 1]) k++;
        float span = _times[k + 1] - _times[k];
        float u = span <= 0f ? 1f : Math.Clamp((t - _times[k]) / span, 0f, 1f);
        u = u * u * (3f - 2f * u);
        foreach (var (joint, axis, values) in _channels)
        {
            float v = values[k] + (values[k + 1] - values[k]) * u;
            switch (joint)
            {
                case -1: into.RootAngles = Set(into.RootAngles, axis, v); break;
                case -2: into.RootOffset = Set(into.RootOffset, axis, v); break;
                default: into.Angles[joint] = Set(into.Angles[joint], axis, v); break;
            }
        }
    }

    private static Vector3 Set(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
