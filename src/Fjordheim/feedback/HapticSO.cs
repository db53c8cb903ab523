using System;
using System.Collections.Generic;

namespace Fjordheim.Feedback;

/// <summary>One named profile of haptic rows.</summary>
public sealed class HapticSO
{
    public string title = "";
    public List<HapticItem> phaseHaptics = new List<HapticItem>();

    /// <summary>The first row named <paramref name="phaseId"/>, or null.</summary>
    public HapticItem? findItem(string phaseId)
    {
        foreach (var item in phaseHaptics)
            if (string.Equals(item.id, phaseId, StringComparison.Ordinal)) return item;
        return null;
    }
}
