using System.Collections;
using Fjordheim.Content;
using Fjordheim.Enemies;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// Any enemy village as the hero finds it at his start ("--scene _Village_7"),
/// whatever the save's conquests say: for designers walking through their
/// layouts, and for screenshots of each. "_Village_7_towers" knocks the
/// village's watch towers down once the fly-in is over, to watch them fall.
/// </summary>
public static class VillageProbe
{
    public const string SCENE_PREFIX = "_Village_";
    public const string TOWERS_SUFFIX = "_towers";

    public static void register(Runtime runtime)
    {
        var store = BattleSceneBuilder.contentSource();
        int total = store.Exists(BattleSettingsSO.FILE) ? store.LoadJson<BattleSettingsSO>(BattleSettingsSO.FILE).totalVillageCount : 0;
        for (int n = 1; n <= total; n++)
        {
            int village = n;
            runtime.Scenes.Register(SCENE_PREFIX + village, _ => BattleSceneBuilder.build(BattleSceneBuilder.contentSource(), village));
            runtime.Scenes.Register(SCENE_PREFIX + village + TOWERS_SUFFIX, _ =>
            {
                BattleSceneBuilder.build(BattleSceneBuilder.contentSource(), village);
                new SceneObject("TowerWrecker").AddComponent<TowerWrecker>();
            });
        }
    }

    private sealed class TowerWrecker : Component
    {
        protected override void OnStart() => StartRoutine(co_Wreck());

        private IEnumerator co_Wreck()
        {
            yield return Wait.Seconds(2.8f);
            foreach (var t in Runtime.FindAll<WatchTowerBuilding>())
                if (!t.isDeath) t.onGetDamage(t.maxHealth + 1, false);
        }
    }
}
