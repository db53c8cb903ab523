using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;

namespace Fjordheim.Combat;

/// <summary>
/// The hero's army: one row per group, trailing behind him along world −z
/// whatever way he faces, and the routine that calls the soldiers up one by one.
/// </summary>
public sealed class PlayerArmyController : Component
{
    public const float SPAWN_PAUSE = 0.01f;

    public float lineDistance = 2.5f;
    public float soldierDistance = 2.5f;
    public float offset = 2f;
    public List<Line> lines = new();

    private readonly List<SoldierController> _soldiers = new();

    /// <summary>The soldiers this army made that still stand (dead ones until they are removed).</summary>
    public IReadOnlyList<SoldierController> soldiers => _soldiers;

    /// <summary>Lays out one row per unit, then makes the soldiers, 0.01 s apart, at <paramref name="spawnPosition"/> or their slots.</summary>
    public void init(IReadOnlyList<SoldierUnit> units, SceneNode? spawnPosition, bool withDelay)
    {
        var counts = new int[units.Count];
        for (int i = 0; i < units.Count; i++) counts[i] = units[i].count;
        setPositions(units.Count, counts);
        // The routine works on its own copy: a caller that changes its list later changes nothing here.
        StartRoutine(co_CreateSoldiers(new List<SoldierUnit>(units), spawnPosition));
    }

    /// <summary>Rows of <paramref name="soldierbyLines"/> places behind the hero, as local offsets in world axes.</summary>
    public void setPositions(int lineCount, int[] soldierbyLines)
    {
        lines.Clear();
        for (int i = 0; i < lineCount; i++)
        {
            int n = i < soldierbyLines.Length ? soldierbyLines[i] : 0;
            lines.Add(Line.build(new Vector3(0f, 0f, -offset - i * lineDistance), Vector3.UnitX, n, soldierDistance));
        }
    }

    private IEnumerator co_CreateSoldiers(List<SoldierUnit> units, SceneNode? spawnPosition)
    {
        var hero = GetComponent<PlayerController>();
        for (int j = 0; j < units.Count; j++)
        {
            for (int i = 0; i < units[j].count; i++)
            {
                var slot = j < lines.Count && i < lines[j].points.Count ? lines[j].points[i] : Vector3.Zero;
                var soldier = SoldierCreator.create(units[j].soldierType, Team.Innocent);
                if (soldier is not null)
                {
                    soldier.Node.Position = onGround(spawnPosition is not null ? spawnPosition.Position : Node.Position + slot);
                    soldier.setOrderPosition(slot);
                    soldier.setCommander(hero);
                    _soldiers.Add(soldier);
                }
                yield return Wait.Seconds(SPAWN_PAUSE);
            }
        }
        _soldiers.RemoveAll(static s => s.IsDestroyed);
    }

    /// <summary>Walkable ground a soldier may stand too far from to be placed on.</summary>
    public const float GROUND_SEARCH = 40f;
    public const float SOLDIER_RADIUS = 0.5f;

    // A big group's row is wider than a narrow village: the ends would stand off its ground and never move.
    private Vector3 onGround(Vector3 at)
    {
        if (NavWorld.Of(Runtime) is not { Grid.IsBuilt: true } nav) return at;
        if (nav.SamplePosition(at, GROUND_SEARCH, SOLDIER_RADIUS, out var hit)) return hit;
        // Further off than any search: beside the hero, who stands on the ground.
        return nav.SamplePosition(Node.Position, GROUND_SEARCH, SOLDIER_RADIUS, out hit) ? hit : at;
    }
}
