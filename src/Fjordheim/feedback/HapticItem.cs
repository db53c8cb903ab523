namespace Fjordheim.Feedback;

/// <summary>One row of a haptic table: the name callers use, its feedback, a switch and a spacing.</summary>
public sealed class HapticItem
{
    public string id = "";
    public bool isActive = true;
    /// <summary>Seconds that must have passed since the previous vibration of any name.</summary>
    public float frequency = 0.2f;
    public HapticFeedbackType feedbackType;
}
