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

    /// <summary>
    /// How near (on the ground) the hero comes before the label shows. From across the
    /// village it floated over whatever stood before the portal and read as that
    /// building's level (the castle's, at home).
    /// </summary>
    public const float SHOW_WITHIN = 16f;

    public Text3D? _gateTitle;
    /// <summary>Where the gate stands; the builder of its village says so, since the hero's location flag is still changing while a scene is laid out.</summary>
    public LocationType _location = LocationType.Home;

    private bool _labelled;
    private SceneObject? _hero;

    // Written as the scene is laid out: an enemy village's way out appears only after the
    // conquest has counted, and must still name the village after the one just fought.
    protected override void OnCreate() => refresh();

    protected override void OnStart()
    {
        if (!_labelled) refresh();
    }

    protected override void OnUpdate()
    {
        if (_gateTitle is null) return;
        if (_hero is null || _hero.IsDestroyed) _hero = Runtime.FindWithTag(Tags.Player);
        bool near = false;
        if (_hero is not null)
        {
            var d = _hero.Node.Position - Node.Position;
            near = d.X * d.X + d.Z * d.Z <= SHOW_WITHIN * SHOW_WITHIN;
        }
        if (_gateTitle.Enabled != near) _gateTitle.Enabled = near;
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
