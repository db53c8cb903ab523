using System.Collections;
using System.Collections.Generic;
using Fjordheim.Combat;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.Village;
using TovikLib;

namespace Fjordheim.Enemies;

/// <summary>
/// An enemy building: it sends its share of every wave out of its spawn points,
/// takes hits like any fighter, and when it falls it shrinks away, drops what it
/// had still to send and counts towards the village's fall.
/// </summary>
public sealed class VikingBuilding : AttackableObject
{
    public const float SPAWN_PAUSE = 0.1f;
    public const float SPEED_FACTOR = 1.5f;
    public const float FALL_SECONDS = 0.2f;

    public SceneNode? point;
    public ParticleBurst? dustVFX;
    public SceneNode[] spawnPositions = System.Array.Empty<SceneNode>();
    public TreasureChest? treasureChest;
    public readonly List<SceneNode> destroyableObjects = new();
    public SoldierFocusPoint? focusPoint;

    private int _buildingIndex;
    private int _buildingCoinRewards;
    private int _unspawned;
    private EventHandler<EnemyBuilding[]>? _onWaveComing;
    private readonly List<SoldierController> _spawned = new();

    public int buildingIndex { get => _buildingIndex; set => _buildingIndex = value; }
    public int buildingCoinRewards { get => _buildingCoinRewards; set => _buildingCoinRewards = value; }
    /// <summary>Soldiers of the current wave this building has still to send.</summary>
    public int unspawned => _unspawned;
    public IReadOnlyList<SoldierController> spawned => _spawned;

    public void onWaveComing(object sender, Event<EnemyBuilding[]> e)
    {
        if (isDeath) return;
        var buildings = e.data;
        if (buildings is null || _buildingIndex >= buildings.Length) return;
        soldierSpawn(buildings[_buildingIndex].soldierUnits);
    }

    public void soldierSpawn(List<SoldierUnit> units)
    {
        focusPoint ??= Runtime.FindFirst<SoldierFocusPoint>();
        foreach (var u in units) _unspawned += u.count;
        StartRoutine(co_SpawnSoldiers(new List<SoldierUnit>(units), WaveManager.current?.currentWaveId ?? 0));
    }

    public IEnumerator co_SpawnSoldiers(List<SoldierUnit> units, int unitId)
    {
        if (spawnPositions.Length == 0)
            Log.Warning($"[VikingBuilding::co_SpawnSoldiers] '{Object.Name}' has no spawn positions; its soldiers come out at its door.", this);
        foreach (var unit in units)
        {
            for (int i = 0; i < unit.count; i++)
            {
                if (isDeath) yield break;
                _unspawned--;
                var soldier = SoldierCreator.create(unit.soldierType, Team.Villein);
                if (soldier is null)
                {
                    // Never coming: the wave must not wait for it.
                    CombatManager.instance.spawnedSoldierCount -= 1;
                }
                else
                {
                    if (soldier.agent is { } agent) agent.Speed *= SPEED_FACTOR;
                    var at = spawnPositions.Length > 0 ? spawnPositions[Runtime.Random.Range(0, spawnPositions.Length)].Position : Node.Position;
                    soldier.Node.Position = at;
                    soldier.agent?.Warp(at);
                    if (point is not null) soldier.Node.Rotation = SoldierController.lookRotation(point.Forward);
                    soldier.setOrderPosition(focusPoint is not null ? focusPoint.getNextOrderPosition() : at);
                    soldier.setUnitId(unitId);
                    soldier.startToSearchEnemy();
                    _spawned.Add(soldier);
                }
                yield return Wait.Seconds(SPAWN_PAUSE);
            }
        }
    }

    public override void onDeath()
    {
        if (isDeath) return;
        if (dustVFX is not null)
        {
            dustVFX.Node.SetParent(null, keepWorldPose: true);
            dustVFX.Object.SetActive(true);
            dustVFX.Play();
        }
        if (treasureChest is not null)
        {
            // Out of the building first: the chest must outlast the shrink that removes it.
            treasureChest.Node.SetParent(null, keepWorldPose: true);
            treasureChest.Object.SetActive(true);
            treasureChest.setTreasureReward(_buildingCoinRewards);
        }
        Node.TweenScale(Node.LocalScale * 0.5f, FALL_SECONDS).SetEase(Ease.OutBack).OnComplete(() => SceneObject.Destroy(Object));
        foreach (var o in destroyableObjects) if (o is not null && !o.Object.IsDestroyed) SceneObject.Destroy(o.Object);
        base.onDeath();
        // What it had still to send never comes; the wave ends on the ones already out.
        int dropped = _unspawned;
        _unspawned = 0;
        if (dropped > 0) CombatManager.instance.spawnedSoldierCount -= dropped;
        this.dispatchEvent(new Event<object?>(Events.ON_VIKING_BUILDING_DESTROYED, null));
        firstDrop();
    }

    /// <summary>The first building a player ever brings down always gives an item.</summary>
    private void firstDrop()
    {
        var backPack = GameRecords.tryBackPackSO();
        if (backPack is null || backPack.anyDropBefore) return;
        var drops = BossController.dropService;
        if (drops is null)
        {
            // Marking the drop as given with no one to give it would lose it for good.
            Log.Warning("[VikingBuilding::onDeath] No item drop service; the first drop waits for a later building.", this);
            return;
        }
        // Not kept (a full backpack): the next building to fall tries again.
        if (!drops.doFirstBuildingDrop(Node.Position) || backPack.anyDropBefore) return;
        backPack.anyDropBefore = true;
        Database.instance.saveGame(backPack);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _onWaveComing ??= onWaveComing;
        this.addListener(Events.ON_WAVE_COMING, _onWaveComing);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_onWaveComing is not null) this.removeListener(Events.ON_WAVE_COMING, _onWaveComing);
    }
}
