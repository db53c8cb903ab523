using Fjordheim.Content;
using Fjordheim.Enemies;
using Fjordheim.Engine.Core;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// Any enemy village as the hero finds it at his start ("--scene _Village_7"),
/// whatever the save's conquests say: for designers walking through their
/// layouts, and for screenshots of each.
/// </summary>
public static class VillageProbe
{
    public const string SCENE_PREFIX = "_Village_";

    public static void register(Runtime runtime)
    {
        var store = BattleSceneBuilder.contentSource();
        int total = store.Exists(BattleSettingsSO.FILE) ? store.LoadJson<BattleSettingsSO>(BattleSettingsSO.FILE).totalVillageCount : 0;
        for (int n = 1; n <= total; n++)
        {
            int village = n;
            runtime.Scenes.Register(SCENE_PREFIX + village, _ => BattleSceneBuilder.build(BattleSceneBuilder.contentSource(), village));
        }
    }
}
