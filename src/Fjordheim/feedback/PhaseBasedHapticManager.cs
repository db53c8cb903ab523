using Fjordheim.Engine.Content;
using Fjordheim.Engine.Logging;
using Fjordheim.Rules;
using Fjordheim.Persistence;
using TovikLib;

namespace Fjordheim.Feedback;

/// <summary>
/// The game's one way to vibrate: by name, looked up in the designers' table,
/// spaced out globally so a burst of events does not buzz the phone for each one.
/// </summary>
public sealed class PhaseBasedHapticManager : BaseSingleton<PhaseBasedHapticManager>
{
    /// <summary>Logs each vibration; off in every shipped set-up.</summary>
    public bool debugging;

    private DataSO? _dataSO;
    private HapticGroupSO _hapticGroup = new HapticGroupSO();
    // Far in the past, so the first vibration of a session is never swallowed.
    private float _lastTimeToHapticRun = float.NegativeInfinity;

    public HapticGroupSO hapticGroup => _hapticGroup;

    /// <summary>Hands the manager the settings record (whose switch it obeys) and the table.</summary>
    public void init(DataSO dataSO, HapticGroupSO hapticGroup)
    {
        _dataSO = dataSO;
        _hapticGroup = hapticGroup ?? new HapticGroupSO();
    }

    protected override void OnCreate()
    {
        if (_hapticGroup.hapticProfiles.Count == 0) _hapticGroup = shippedTable();
    }

    protected override void OnEnable()
    {
        _dataSO ??= GameRecords.tryDataSO();
        if (_dataSO is null) Log.Error("[PhaseBasedHapticManager] DataSo is empty");
    }

    // The designers' table, as the running game loaded it.
    private static HapticGroupSO shippedTable() => Content.GameContent.current.haptics;

    /// <summary>Vibrates for <paramref name="phaseId"/>; does nothing when there is no manager in the scene.</summary>
    public static void Haptic(string phaseId, float delay)
    {
        if (!hasInstance) return;
        instance.DoHaptic(phaseId, delay);
    }

    public void DoHaptic(string phaseId, float delay)
    {
        if (_dataSO is not null && _dataSO.disableHaptic) return;
        if (string.IsNullOrEmpty(phaseId))
        {
            Log.Error("There is no haptic id!");
            return;
        }
        var item = findHapticItem(phaseId);
        if (item is null) return;

        if (delay == 0f) delay = item.frequency;
        float now = Runtime.Clock.Now;
        if (now - _lastTimeToHapticRun < delay) return;
        // A switched-off row still takes its turn: it keeps the spacing for the rows after it.
        _lastTimeToHapticRun = now;
        if (!item.isActive) return;

        HapticManager.Feedback(item.feedbackType);
        if (debugging) Log.Info(string.Format("[PhaseBasedHapticManager::{0}] type: {1}", phaseId, item.feedbackType));
    }

    public HapticItem? findHapticItem(string phaseId) => _hapticGroup.findRelatedHapticItem(phaseId);
}
