namespace Fjordheim.Engine.Animation;

/// <summary>
/// The state a layer is in. <see cref="NormalizedTime"/> counts plays of the
/// clip: it keeps growing past 1, for looping and one-shot clips alike.
/// </summary>
public readonly record struct AnimationStateInfo(string Name, float NormalizedTime, float Length, bool Loop, string Pose, float Seconds)
{
    public bool IsName(string name) => Name == name;

    /// <summary>Where inside one play the clip is, 0..1 (a one-shot clip holds 1 at its end).</summary>
    public float CycleTime => Loop ? NormalizedTime - MathF.Floor(NormalizedTime) : Math.Clamp(NormalizedTime, 0f, 1f);
}
