using System.Text.Json.Serialization;

namespace Fjordheim.Engine.Animation;

/// <summary>
/// One clip as designers write it: its length in seconds, whether it loops, the
/// pose the renderer draws for it, and the named moments it reports.
/// </summary>
public sealed class AnimationClipData
{
    public string Name = "";
    public float Length = 1f;
    public bool Loop;
    /// <summary>Which drawn motion the figure renderer plays for this clip ("run", "pickaxe", "sword1" ...).</summary>
    public string Pose = "";
    public List<AnimationMomentData> Moments = new();
}

/// <summary>A named moment inside a clip, at a normalised time (0 = start, 1 = end).</summary>
public sealed class AnimationMomentData
{
    public string Name = "";
    public float Time;
}

[JsonConverter(typeof(JsonStringEnumConverter<AnimationParameterType>))]
public enum AnimationParameterType { Trigger, Bool, Float, Int }

public sealed class AnimationParameterData
{
    public string Name = "";
    public AnimationParameterType Type;
    /// <summary>Starting value: 0/1 for bools, the number for floats and ints.</summary>
    public float Default;
}
