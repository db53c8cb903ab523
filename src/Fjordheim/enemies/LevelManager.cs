using System.Collections;
using Fjordheim.Combat;
using Fjordheim.Engine.Routines;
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
    public int currentVillageNumber;
    public VillageWaveSO waves = new();
    public PlayerController? hero;

    protected override void OnStart() => StartRoutine(co_Start());

    private IEnumerator co_Start()
    {
        yield return Wait.EndOfFrame;
        WaveManager.instance.init(waves);
        yield return Wait.EndOfFrame;
        if (hero is not null) CombatAreaManager.instance.init(hero);
        yield return Wait.EndOfFrame;
        UICombatManager.instance.init();
    }

    /// <summary>The village to fight: the next one, or after the designed ones run out a repeat from 31 on.</summary>
    public static int villageNumber(int conquered, int totalVillageCount, Fjordheim.Engine.Mathematics.RandomSource random)
    {
        int n = conquered + 1;
        if (n <= totalVillageCount) return n;
        // Fewer than 32 designed villages: repeat the last one.
        if (totalVillageCount <= 31) return System.Math.Max(1, totalVillageCount);
        return random.Range(31, totalVillageCount);
    }
}
