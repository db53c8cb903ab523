using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Items;
using Fjordheim.Persistence;
using Fjordheim.UI;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// The home village with every building finished and the shop's popup open in
/// front of the shop ("--scene _ShopProbe"; "_ShopProbe_last" at the last offer
/// with the advert trade, "_ShopProbe_poor" with too little stone). It finishes
/// the buildings of the saves it opens: run it with a throw-away --data-dir.
/// </summary>
public static class ShopProbeScene
{
    public const string SCENE_NAME = "_ShopProbe";

    // (scene, stone carried, offers stepped past)
    private static readonly (string name, long stone, int steps)[] VARIANTS =
    {
        (SCENE_NAME, 124, 0),
        (SCENE_NAME + "_last", 124, 2),
        (SCENE_NAME + "_poor", 7, 0),
    };

    public static void register(Runtime runtime)
    {
        foreach (var (name, stone, steps) in VARIANTS)
        {
            long carried = stone;
            int stepped = steps;
            runtime.Scenes.Register(name, scene =>
            {
                var db = Database.instance;
                foreach (var r in db.buildingRecords) { r.constructionCompleted = true; r.collectedStone = r.neededStone; }
                db.buildingRecord("hq")!.level = 7;
                db.inventorySO.nextBuildingIdToDiscover = 10;
                db.inventorySO.stoneCount = carried;
                db.inventorySO.goldCount = 35;
                db.shopOfferSO.reset();
                HomeSceneBuilder.build(scene);
                new SceneObject("ShopProbe").AddComponent<Opener>().steps = stepped;
            });
        }
    }

    /// <summary>Puts the hero before the shop's door and opens its popup once the village stands.</summary>
    public sealed class Opener : Component
    {
        public int steps;

        protected override void OnStart()
        {
            var shop = Database.instance.buildingRecord("shop");
            var hero = Runtime.FindFirst<PlayerController>();
            var place = GameContent.of(Runtime).village.layout.buildingPositions.Find(p => p.buildingType == nameof(BuildingType.Shop));
            if (hero is not null && place is { pos.Length: >= 3 })
                hero.Node.Position = new Vector3(place.pos[0], 0f, place.pos[2] - 4f);
            PopupManager.instance.Show(PopupID.Shop, new object?[] { shop });
            var popup = Runtime.FindFirst<ShopPopup>();
            for (int i = 0; i < steps; i++) popup?.onClick_NewOffer();
        }
    }
}
