using System;
using System.Collections;
using System.Collections.Generic;
using Fjordheim.Combat;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Routines;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Enemies;

/// <summary>
/// Plans an enemy village's waves once per battle scene and paces them: the
/// first when the hero crosses the border, each further one a countdown after
/// the last is beaten, and the fall of the village when its buildings are down
/// and no defender is left.
/// </summary>
public sealed class WaveManager : BaseSingleton<WaveManager>
{
    public VillageWaveSO villageWaveSO = new();
    public EnemyVillageProgress? villageProgress;
    public int nextWaveTime = 3;
    public InventorySO? inventory;
    public SoldierFocusPoint? soldierFocusPoint;
    public int waveCount;
    public bool waveCompleted;
    public List<Wave> waveDatas = new();
    public bool firstWave = true;
    public bool lastWaveSent;

    private int _currentWaveId;
    private bool _countdownRunning;
    private readonly List<VikingBuilding> _buildings = new();
    private TovikLib.EventHandler<bool>? _onWarBegan;

    /// <summary>The planner of the loaded battle scene, or null outside one.</summary>
    public static WaveManager? current => hasInstance ? instance : null;

    public int currentWaveId => _currentWaveId;
    public Wave? currentWave => _currentWaveId >= 0 && _currentWaveId < waveDatas.Count ? waveDatas[_currentWaveId] : null;
    public int totalWaveCount => waveDatas.Count;
    public bool isThisLastWave => _currentWaveId + 1 == totalWaveCount;
    /// <summary>True while the pause before the next wave runs.</summary>
    public bool countdownRunning => _countdownRunning;
    public IReadOnlyList<VikingBuilding> buildings => _buildings;

    /// <summary>Raised each second of a countdown with the seconds left (the screen may show it).</summary>
    public event Action<int>? countdownTicked;

    /// <summary>Called once, after the village has been built.</summary>
    public void init(VillageWaveSO table)
    {
        villageWaveSO = table;
        nextWaveTime = table.nextWaveTime;
        soldierFocusPoint = Runtime.FindFirst<SoldierFocusPoint>();
        inventory = GameRecords.tryInventorySO();
        int progress = inventory?.conqueredVillageProgress ?? 0;
        waveCount = getVillageWaveCount(progress + 1);
        _currentWaveId = 0;
        firstWave = true;
        villageProgress?.setProgress(progress, waveCount);
        createWavePlan();
    }

    public int getVillageWaveCount(int villageId) => villageWaveSO.waveCountOf(villageId);

    public void createWavePlan()
    {
        waveDatas.Clear();
        var (swordmen, archers, throwers) = GameMathManager.getVillageArmies(false);
        _buildings.Clear();
        _buildings.AddRange(Runtime.FindAll<VikingBuilding>());
        for (int i = 0; i < _buildings.Count; i++) _buildings[i].buildingIndex = i;
        CombatManager.instance.buildingCount = _buildings.Count;
        int n = Math.Max(1, _buildings.Count);
        var kinds = new (SoldierType kind, int total)[] { (SoldierType.Swordsman, swordmen), (SoldierType.StoneThrower, throwers), (SoldierType.Archer, archers) };
        foreach (var (kind, total) in kinds)
        {
            var (shared, _) = shareSoldierByBuilding(kind, total, waveCount, n);
            for (int j = 0; j < waveCount; j++)
            {
                if (j >= waveDatas.Count) waveDatas.Add(new Wave(j, n));
                for (int k = 0; k < n; k++) waveDatas[j].buildings[k].soldierUnits.AddRange(shared[j].buildings[k].soldierUnits);
            }
        }
    }

    /// <summary>
    /// Each wave takes an equal, rounded-up share of <paramref name="totalSoldier"/> until
    /// it runs out; within a wave the first buildings fill first, each with an equal, rounded-up share.
    /// </summary>
    public static (List<Wave> waves, int rest) shareSoldierByBuilding(SoldierType soldierType, int totalSoldier, int waveCount, int buildingCount)
    {
        var waves = new List<Wave>(waveCount);
        if (waveCount < 1 || buildingCount < 1) return (waves, 0);
        int perWave = (int)MathF.Ceiling(totalSoldier / (float)waveCount);
        int remaining = totalSoldier;
        for (int w = 0; w < waveCount; w++)
        {
            var wave = new Wave(w, buildingCount);
            int inWave = Math.Min(remaining, perWave);
            remaining = Math.Max(remaining - perWave, 0);
            int perBuilding = (int)MathF.Ceiling(inWave / (float)buildingCount);
            for (int b = 0; b < buildingCount; b++)
            {
                if (inWave <= 0) continue;
                wave.buildings[b].soldierUnits.Add(new SoldierUnit(soldierType, Math.Min(inWave, perBuilding)));
                inWave = Math.Max(inWave - perBuilding, 0);
            }
            waves.Add(wave);
        }
        return (waves, 0);
    }

    /// <summary>True on the border crossing; false when the current wave has been beaten.</summary>
    public void nextWave(bool isItFirst)
    {
        if (waveCompleted) return;
        // One countdown at a time: a second call while one runs (the boss falling
        // during it, say) must not skip a wave.
        if (_countdownRunning) return;
        if (!isItFirst)
        {
            int next = _currentWaveId + 1;
            if (next >= waveCount && standingBuildings() == 0)
            {
                conquer(extraStep: true);
                return;
            }
            _currentWaveId = next;
            firstWave = false;
            if (next + 1 == totalWaveCount && !lastWaveSent)
            {
                lastWaveSent = true;
                this.dispatchEvent(new Event<object?>(Events.ON_LAST_WAVE_COMING, null));
            }
            _countdownRunning = true;
            StartRoutine(co_WaitForNextWave(false));
            return;
        }
        sendWave();
    }

    public IEnumerator co_WaitForNextWave(bool isItFirst)
    {
        if (!isItFirst)
        {
            int time = nextWaveTime;
            while (time >= 0)
            {
                countdownTicked?.Invoke(time);
                yield return Wait.Seconds(1f);
                time -= 1;
                // Only with nobody left out: the boss may still be standing when the last building falls.
                if (standingBuildings() == 0 && CombatManager.instance.spawnedSoldierCount == 0 && !waveCompleted) conquer(extraStep: false);
            }
        }
        _countdownRunning = false;
        sendWave();
    }

    /// <summary>The last building has fallen.</summary>
    public void checkAllBuildingDestroyed()
    {
        if (CombatManager.instance.spawnedSoldierCount > 0 || firstWave || waveCompleted)
        {
            if (!lastWaveSent && !waveCompleted)
            {
                lastWaveSent = true;
                this.dispatchEvent(new Event<object?>(Events.ON_LAST_WAVE_COMING, null));
            }
            return;
        }
        conquer(extraStep: true);
    }

    public void onConqueredVillage()
    {
        var hero = Runtime.FindFirst<PlayerController>();
        if (hero is null || hero.isDeath) return;
        this.dispatchEvent(new Event<object?>(Events.ON_CONQUERED_VILLAGE, null));
    }

    private void sendWave()
    {
        villageProgress?.onWaveCompleted(false);
        var wave = currentWave;
        if (wave is null)
        {
            // Past the plan: buildings still stand but have nothing more to send.
            Log.Info("");
            return;
        }
        var groups = new List<SoldierFocusPoint.SoldierTypeCount>();
        foreach (var b in wave.buildings)
            foreach (var u in b.soldierUnits) groups.Add(new SoldierFocusPoint.SoldierTypeCount(u.soldierType, u.count));
        soldierFocusPoint?.setPositionsByWaveData(groups);
        // The wave counts everything its standing buildings are to send, before any
        // of it has come out: a defender killed before the next one spawns does not end it.
        int planned = 0;
        foreach (var b in _buildings)
            if (b != null && !b.isDeath && b.buildingIndex < wave.buildings.Length) planned += wave.buildings[b.buildingIndex].total;
        var combat = CombatManager.instance;
        // On top of whoever is still out: the boss who joined during the countdown must
        // be beaten too before the village can fall.
        int stillOut = combat.spawnedSoldierCount;
        combat.setWaveTotal(stillOut + planned);
        this.dispatchEvent(new Event<EnemyBuilding[]>(Events.ON_WAVE_COMING, wave.buildings));
        // A wave that brings nobody, with nobody left out, is beaten as it comes.
        if (planned == 0 && stillOut == 0 && !waveCompleted) combat.spawnedSoldierCount = 0;
    }

    private void conquer(bool extraStep)
    {
        if (waveCompleted) return;
        waveCompleted = true;
        villageProgress?.completed();
        if (extraStep) villageProgress?.onWaveCompleted(true);
        onConqueredVillage();
    }

    private int standingBuildings() => CombatManager.instance.buildingCount;

    protected override void OnEnable()
    {
        _onWarBegan ??= (s, e) => nextWave(true);
        this.addListener(Events.ON_WAR_BEGAN, _onWarBegan);
    }

    protected override void OnDisable()
    {
        if (_onWarBegan is not null) this.removeListener(Events.ON_WAR_BEGAN, _onWarBegan);
    }
}
