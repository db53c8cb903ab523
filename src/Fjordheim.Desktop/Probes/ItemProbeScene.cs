using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Items;
using Fjordheim.Persistence;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// The home village with every building finished and one item screen on show
/// ("--scene _ItemProbe_blacksmith", "_info", "_drop" (a giant boss's two items
/// on their way to the backpack), "_full" (the same into a full backpack), "_set1" to
/// "_set6" (the hero in combat stance wearing a whole set of one rarity, turned
/// towards the camera)). It
/// changes the saves it opens: run it with a throw-away --data-dir.
/// </summary>
public static class ItemProbeScene
{
    public const string SCENE_NAME = "_ItemProbe";
    private static readonly string[] VARIANTS = { "blacksmith", "info", "drop", "full", "set1", "set2", "set3", "set4", "set5", "set6" };

    public static void register(Runtime runtime)
    {
        foreach (var variant in VARIANTS)
        {
            string shown = variant;
            runtime.Scenes.Register(SCENE_NAME + "_" + shown, scene =>
            {
                var db = Database.instance;
                foreach (var r in db.buildingRecords) { r.constructionCompleted = true; r.collectedStone = r.neededStone; }
                db.buildingRecord("hq")!.level = 7;
                db.inventorySO.nextBuildingIdToDiscover = 10;
                db.inventorySO.goldCount = 2400;
                var pack = db.backPackSO;
                pack.inventoryItems.Clear();
                pack.badge = false;
                if (pack.equipedWeaponItem.inventoryItem is { } sword) { sword.itemLevel = 4; sword.paidLevels = 3; }
                if (shown.StartsWith("set", System.StringComparison.Ordinal))
                {
                    int rarity = shown[^1] - '0';
                    var items = GameContent.of(Runtime.Current).items;
                    pack.equipedWeaponItem.inventoryItem = InventoryItem.create(1, items.findItemById(100 + rarity));
                    pack.equipedShieldItem.inventoryItem = InventoryItem.create(1, items.findItemById(200 + rarity));
                    pack.equipedHelmetItem.inventoryItem = InventoryItem.create(1, items.findItemById(300 + rarity));
                }
                HomeSceneBuilder.build(scene);
                new SceneObject("ItemProbe").AddComponent<Opener>().variant = shown;
            });
        }
    }

    public sealed class Opener : Component
    {
        public string variant = "";
        private int _frames;

        protected override void OnStart()
        {
            var hero = Runtime.FindFirst<PlayerController>();
            var place = GameContent.of(Runtime).village.layout.buildingPositions.Find(p => p.buildingType == nameof(BuildingType.Blacksmith));
            if (hero is not null && place is { pos.Length: >= 3 })
                hero.Node.Position = new Vector3(place.pos[0], 0f, place.pos[2] - 4f);
            var catalogue = GameContent.of(Runtime).items;
            switch (variant)
            {
                case "blacksmith":
                    PopupManager.instance.Show(PopupID.Blacksmith, new object?[] { Database.instance.buildingRecord("blacksmith") });
                    break;
                case "info":
                    var rare = InventoryItem.create(3, catalogue.findItemById(102));
                    PopupManager.instance.Show(PopupID.ItemInfo, new object?[] { rare });
                    break;
                case "full":
                    var equipment = EquipmentManager.instance;
                    while (!equipment.isBackPackFull) equipment.addItemToBackPack(InventoryItem.create(1, catalogue.findItemById(301)));
                    break;
            }
        }

        protected override void OnUpdate()
        {
            if (variant.StartsWith("set", System.StringComparison.Ordinal))
            {
                // Turned to the camera, in combat stance, as a sword swing leaves him.
                var turned = Runtime.FindFirst<PlayerController>();
                if (turned is not null) turned.Node.EulerAngles = new Vector3(0f, 160f, 0f);
                if (_frames++ == 2) this.dispatchEvent(new TovikLib.Event<EquipmentMode>(TovikLib.Events.ON_CHANGE_EQUIPMENT_MODE, EquipmentMode.Combat));
                return;
            }
            // Once the camera has settled on the hero, so the items start where he stands.
            if (++_frames != 20 || variant is not ("drop" or "full")) return;
            var hero = Runtime.FindFirst<PlayerController>();
            ItemDropManager.instance.doBossDrop(BossType.Giant, hero?.Node.Position ?? Vector3.Zero);
        }
    }
}
