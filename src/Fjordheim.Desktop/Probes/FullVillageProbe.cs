using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// The home village with every building finished, for measuring what a grown
/// village costs to draw ("--scene _FullVillage"; use a data folder of its own:
/// it marks every building finished in that folder's records).
/// </summary>
public static class FullVillageProbe
{
    public const string SCENE_NAME = "_FullVillage";

    public static void register(Runtime runtime) => runtime.Scenes.Register(SCENE_NAME, build);

    public static void build(Scene scene)
    {
        var db = Database.instance;
        var records = db.buildingRecords;
        for (int i = 0; i < records.Count; i++)
        {
            records[i].constructionCompleted = true;
            records[i].collectedStone = records[i].neededStone;
        }
        db.inventorySO.nextBuildingIdToDiscover = records.Count;
        HomeSceneBuilder.build(scene);
    }
}
