using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Scenes;
using TovikLib;

namespace Fjordheim.Combat;

// Target choice over a whole side, read from the registry of attackable objects.
public sealed partial class CombatManager : BaseSingleton<CombatManager>
{
    private const float NEAREST_ENEMY_BOUND = 999999f;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every registry entry of
    /// <paramref name="team"/>, in registry order, the dead ones included. The
    /// caller owns the list; keep one per caller.
    /// </summary>
    public void getCharListByTeam(Team team, List<AttackableObject> results)
    {
        results.Clear();
        var all = AttackableObjectsManager.current?.reportedAttackableObjects;
        if (all is null) return;
        for (int i = 0; i < all.Count; i++)
        {
            var entry = all[i];
            if (entry != null && entry.team == team) results.Add(entry);
        }
    }

    private readonly NearestEnemyGrid _innocentGrid = new();
    private readonly NearestEnemyGrid _villeinGrid = new();

    /// <summary>
    /// The nearest live fighter of <paramref name="opponentTeam"/> to <paramref name="me"/>,
    /// or null. On a tie the one that answered the last roll call first wins.
    /// Hundreds of soldiers ask ten times a second each, so the answer comes
    /// from a grid of the registry; it is the same as <see cref="findNearestEnemyByScan"/>.
    /// </summary>
    public SceneNode? findNearestEnemy(SceneNode me, Team opponentTeam)
    {
        var registry = AttackableObjectsManager.current;
        if (registry is null) return null;
        var grid = opponentTeam == Team.Innocent ? _innocentGrid : _villeinGrid;
        return grid.nearest(registry.reportedAttackableObjects, registry.version, Runtime.Clock.FrameCount, opponentTeam, me.Position, NEAREST_ENEMY_BOUND)?.Node;
    }

    /// <summary>The plain walk over the registry that <see cref="findNearestEnemy"/> answers for.</summary>
    public SceneNode? findNearestEnemyByScan(SceneNode me, Team opponentTeam)
    {
        var all = AttackableObjectsManager.current?.reportedAttackableObjects;
        if (all is null) return null;
        var origin = me.Position;
        SceneNode? nearest = null;
        float best = NEAREST_ENEMY_BOUND;
        for (int i = 0; i < all.Count; i++)
        {
            var entry = all[i];
            if (entry == null || entry.team != opponentTeam || entry.isDeath) continue;
            float distance = Vector3.Distance(origin, entry.Node.Position);
            if (distance < best) { best = distance; nearest = entry.Node; }
        }
        return nearest;
    }
}
