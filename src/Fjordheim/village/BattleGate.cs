using System.Globalization;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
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
    /// <summary>Where the gate stands; the builder of its village says so, since the hero's location flag is still changing while a scene is laid out.</summary>
    public LocationType _location = LocationType.Home;

    private bool _labelled;

    // Written as the scene is laid out: an enemy village's way out appears only after the
    // conquest has counted, and must still name the village after the one just fought.
    protected override void OnCreate() => refresh();

    protected override void OnStart()
    {
        if (!_labelled) refresh();
    }

    public void refresh()
    {
        if (_gateTitle is null) return;
        int progress = GameRecords.tryInventorySO()?.conqueredVillageProgress ?? 0;
        _gateTitle.Text = label(_location, progress);
        _labelled = true;
    }

    /// <summary>What the gate reads for a location and a conquest count.</summary>
    public static string label(LocationType location, int progress)
    {
        if (location == LocationType.Home) return AppUtility.levelText(progress + 1);
        if (progress > LAST_NUMBERED_PROGRESS) return Texts.get(TextKeys.GATE_NEXT_STAGE);
        return AppUtility.levelText(progress + 2);
    }
}
