using System.Collections.Generic;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Combat;

/// <summary>
/// Makes a soldier of a kind for a side: the kind's template from the
/// resources, the side's tunic colour (the innocent and villein looks) and the
/// side's shape cues. The caller places it and sets its slot, commander,
/// combat position and search flag.
/// </summary>
public sealed class SoldierCreator : BaseSingleton<SoldierCreator>
{
    // Both sides carry the tag the hero's sword answers to: his swing lands on live
    // opponents so tagged, and an enemy soldier under any other tag could never be hit by him.
    public const string TAG_INNOCENT = "Attackable";
    public const string TAG_VILLEIN = "Attackable";

    public Color soldierInnocentMat = Color.FromBytes(47, 106, 216);
    public Color soldierVilleinMat = Color.FromBytes(184, 40, 30);

    /// <summary>Resource path of each kind's template.</summary>
    public readonly Dictionary<SoldierType, string> templates = new()
    {
        [SoldierType.Swordsman] = "Characters/Swordman",
        [SoldierType.Archer] = "Characters/Archer",
        [SoldierType.StoneThrower] = "Characters/StoneThrower",
        [SoldierType.Boss] = "Characters/BossBuilder",
    };

    /// <summary>Each kind's figure for each side; a kind without an entry keeps its template's figure.</summary>
    public readonly Dictionary<(SoldierType, Team), (FigureRig rig, FigurePalette palette)> looks = new();

    public static SoldierController? create(SoldierType type, Team team) => instance.make(type, team);

    private SoldierController? make(SoldierType type, Team team)
    {
        if (!templates.TryGetValue(type, out var path))
        {
            Log.Warning($"[SoldierCreator::create] No template for soldier kind {type}.", this);
            return null;
        }
        var template = Runtime.Resources.Load<Template>(path);
        if (template is null)
        {
            Log.Error($"[SoldierCreator::create] Template '{path}' cannot be found!", this);
            return null;
        }
        var o = SceneObject.Instantiate(template);
        var soldier = o.GetComponent<SoldierController>();
        if (soldier is null)
        {
            Log.Error($"[SoldierCreator::create] Template '{path}' has no soldier on it.", this);
            SceneObject.Destroy(o);
            return null;
        }
        soldier.setTeam(team);
        if (type != SoldierType.Boss && soldier.meshRenderer is { } body)
            body.Color = team == Team.Innocent ? soldierInnocentMat : soldierVilleinMat;
        if (looks.TryGetValue((type, team), out var look) && o.GetComponentInChildren<PosedFigure>() is { } figure)
        {
            figure.Rig = look.rig;
            figure.Palette = look.palette;
        }
        return soldier;
    }
}
