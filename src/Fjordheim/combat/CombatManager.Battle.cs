using Fjordheim.Enemies;
using TovikLib;

namespace Fjordheim.Combat;

// The two counts a village fight ends on, handed to the wave planner.
public sealed partial class CombatManager
{
    private int _spawnedSoldierCount;
    private int _buildingCount;
    private EventHandler<object?>? _onBuildingDestroyed;
    private EventHandler<Team>? _onEnemyDeath;

    /// <summary>
    /// Defenders of the current wave not yet beaten: the living ones and those
    /// their buildings have still to send. Reaching 0 asks the planner for the next wave.
    /// </summary>
    public int spawnedSoldierCount
    {
        get => _spawnedSoldierCount;
        set
        {
            _spawnedSoldierCount = value;
            if (value > 0) return;
            _spawnedSoldierCount = 0;
            WaveManager.current?.nextWave(false);
        }
    }

    /// <summary>Enemy buildings still standing; reaching 0 asks the planner whether the village has fallen.</summary>
    public int buildingCount
    {
        get => _buildingCount;
        set
        {
            _buildingCount = value;
            if (value > 0) return;
            _buildingCount = 0;
            WaveManager.current?.checkAllBuildingDestroyed();
        }
    }

    /// <summary>Sets the wave's count without asking the planner: sending a wave is not beating one.</summary>
    public void setWaveTotal(int total) => _spawnedSoldierCount = total < 0 ? 0 : total;

    protected override void OnEnable()
    {
        _onBuildingDestroyed ??= onBuildingDestroyed;
        _onEnemyDeath ??= onEnemyDeath;
        this.addListener(Events.ON_VIKING_BUILDING_DESTROYED, _onBuildingDestroyed);
        this.addListener(Events.ON_SOLDIER_DEATH_IN_WAVE, _onEnemyDeath);
    }

    protected override void OnDisable()
    {
        if (_onBuildingDestroyed is not null) this.removeListener(Events.ON_VIKING_BUILDING_DESTROYED, _onBuildingDestroyed);
        if (_onEnemyDeath is not null) this.removeListener(Events.ON_SOLDIER_DEATH_IN_WAVE, _onEnemyDeath);
    }

    public void onBuildingDestroyed(object sender, Event<object?> e) => buildingCount -= 1;

    public void onEnemyDeath(object sender, Event<Team> e) => spawnedSoldierCount -= 1;
}
