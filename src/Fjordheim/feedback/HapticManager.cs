using TovikLib;

namespace Fjordheim.Feedback;

/// <summary>Hands feedback kinds to the device for as long as the game lives.</summary>
public sealed class HapticManager : SingletonDontDestroy<HapticManager>
{
    private bool _isActive = true;

    public bool isActive
    {
        get => _isActive;
        set => _isActive = value;
    }

    public void feedback(HapticFeedbackType type)
    {
        if (!_isActive) return;
        VibrationBridge.feedback(Runtime.Services.Vibration, type);
    }

    public static void Feedback(HapticFeedbackType type)
    {
        var manager = instance;
        if (manager == null) return;
        manager.feedback(type);
    }
}
