using System.Collections;
using Fjordheim.Combat;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.UI;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.UI;

namespace Fjordheim.Enemies;

/// <summary>
/// Starts the battle scene once its village stands: the wave plan, then the
/// fight's set-up, then the fight screen's labels, each at its own frame end.
/// </summary>
public sealed class LevelManager : Component
{
    public int _totalVillageCount = 1;
    public VillageLayoutFile? _currentVillage;
    public VillageLayout? _currentLayout;
    public int currentVillageNumber;
    public VillageWaveSO waves = new();
    public PlayerController? hero;
    public Camera? camera;
    public Camera? transactionCamera;
    public float flyInSpeed = 0.6f;
    public SceneNode? bossSpawnPoint;
    public EnemyVillageProgress? progress;
    public TextLabel? villageConqueredLabel;
    public TextLabel? continueForRewardLabel;
    public float labelDelay = 1f;
    public float labelFade = 1f;

    protected override void OnStart()
    {
        // The walkable ground is laid once every building and wall of the village stands on it.
        _currentLayout?.init();
        StartRoutine(co_Start());
    }

    private IEnumerator co_Start()
    {
        yield return Wait.EndOfFrame;
        var planner = WaveManager.instance;
        planner.villageProgress = progress;
        planner.init(waves);
        yield return Wait.EndOfFrame;
        var area = CombatAreaManager.instance;
        area.camera = camera;
        area.transactionCamera = transactionCamera;
        area.flyInSpeed = flyInSpeed;
        area.bossSpawnPoint = bossSpawnPoint;
        if (hero is not null) area.init(hero);
        yield return Wait.EndOfFrame;
        var labels = UICombatManager.instance;
        labels.villageConqueredLabel = villageConqueredLabel;
        labels.continueForRewardLabel = continueForRewardLabel;
        labels.labelDelay = labelDelay;
        labels.labelFade = labelFade;
        labels.init();
    }

    /// <summary>The village to fight: the next one, or after the designed ones run out a seeded repeat of 31 to the last but one.</summary>
    public static int villageNumber(int conquered, int totalVillageCount, Fjordheim.Engine.Mathematics.RandomSource random)
    {
        int n = conquered + 1;
        if (n <= totalVillageCount) return n;
        // Fewer than 32 designed villages: repeat the last one.
        if (totalVillageCount <= 31) return System.Math.Max(1, totalVillageCount);
        return random.Range(31, totalVillageCount);
    }
}
