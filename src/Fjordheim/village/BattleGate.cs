using System.Globalization;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;
using Fjordheim.UI;

namespace Fjordheim.Village;

/// <summary>
/// The level written over a portal: at home, the village the red portal leads to;
/// in an enemy village, the one after it, or "Next Stage" once the tenth is behind.
/// </summary>
public sealed class BattleGate : Component
{
    /// <summary>Conquests after which an enemy village's gate names no number.</summary>
    public const int LAST_NUMBERED_PROGRESS = 8;

    public Text3D? _gateTitle;

    protected override void OnStart() => refresh();

    public void refresh()
    {
        if (_gateTitle is null) return;
        int progress = InventoryManager.hasInstance ? InventoryManager.instance.inventorySO.conqueredVillageProgress : 0;
        _gateTitle.Text = label(GameManager.playerLocationType, progress);
    }

    /// <summary>What the gate reads for a location and a conquest count.</summary>
    public static string label(LocationType location, int progress)
    {
        if (location == LocationType.Home) return AppUtility.levelText(progress + 1);
        if (progress > LAST_NUMBERED_PROGRESS) return Texts.get(TextKeys.GATE_NEXT_STAGE);
        return AppUtility.levelText(progress + 2);
    }
}
