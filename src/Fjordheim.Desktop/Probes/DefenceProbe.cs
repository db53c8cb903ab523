using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Rules;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// The home village with every building of the order finished ("--scene _DefenceProbe"),
/// and the same with raiders walking up to the first tower ("_DefenceProbe_raid").
/// </summary>
public static class DefenceProbe
{
    public const string SCENE = "_DefenceProbe";
    public const string RAID = "_DefenceProbe_raid";

    public static void register(Runtime runtime)
    {
        runtime.Scenes.Register(SCENE, scene => standUp(scene, raid: false));
        runtime.Scenes.Register(RAID, scene => standUp(scene, raid: true));
        // The hero in front of one building, to look at its model ("_DefenceProbe_at_blacksmith").
        foreach (var key in new[] { "hq", "quarry", "tower1", "hospital", "barracks", "portal", "shop", "blacksmith", "tower2", "tower3" })
        {
            var k = key;
            runtime.Scenes.Register(SCENE + "_at_" + k, scene =>
            {
                standUp(scene, raid: false);
                new SceneObject("HeroPlacer").AddComponent<HeroPlacer>().key = k;
            });
        }
        foreach (var (id, key) in POPUPS)
        {
            var (popup, record) = (id, key);
            runtime.Scenes.Register(SCENE + "_" + popup, scene =>
            {
                standUp(scene, raid: false);
                var opener = new SceneObject("PopupOpener").AddComponent<PopupOpener>();
                opener.popupId = popup;
                opener.recordKey = record;
            });
        }
    }

    /// <summary>The defence popups a probe can open ("_DefenceProbe_health"), with the building each belongs to.</summary>
    public static readonly (string id, string key)[] POPUPS = { ("cannon_tower", "tower1"), ("millitary", "barracks"), ("health", "hospital") };

    /// <summary>Opens a building's popup with some losses to revive and a hurt hero, so every row has something to show.</summary>
    public sealed class PopupOpener : Component
    {
        public string popupId = "";
        public string recordKey = "";

        protected override void OnStart()
        {
            var db = Database.instance;
            db.inventorySO.soldierLossInWar = 5;
            db.inventorySO.health = 1f;
            Fjordheim.UI.PopupManager.instance.CloseActivePopup();
            Fjordheim.UI.PopupManager.instance.Show(popupId, new object?[] { db.buildingRecord(recordKey) });
        }
    }

    private static void standUp(Scene scene, bool raid)
    {
        var db = Database.instance;
        foreach (var b in db.buildingRecords) { b.constructionCompleted = true; b.collectedStone = b.neededStone; }
        if (db.buildingRecord("hq") is { } hq) hq.level = 7;
        db.inventorySO.nextBuildingIdToDiscover = db.buildingRecords.Count;
        HomeSceneBuilder.build(scene);
        if (raid) new SceneObject("RaidStager").AddComponent<RaidStager>();
    }

    /// <summary>Puts the hero a few steps in front of a building, the notice of the start closed.</summary>
    public sealed class HeroPlacer : Component
    {
        public string key = "";

        protected override void OnUpdate()
        {
            if (Runtime.Clock.FrameCount < 3) return;
            Enabled = false;
            var record = Database.instance.buildingRecord(key);
            foreach (var b in Runtime.FindAll<Fjordheim.Village.BaseBuilding>(includeInactive: true))
                if (ReferenceEquals(b.buildingData, record) && Runtime.FindFirst<PlayerController>() is { } hero)
                    hero.Node.Position = b.Node.Position + new Vector3(0f, 0f, -7f);
        }
    }

    /// <summary>Puts the hero by the first tower and a handful of raiders inside its range.</summary>
    public sealed class RaidStager : Component
    {
        protected override void OnStart()
        {
            var tower = GameContent.of(Runtime).village.layout.towerPositions[0];
            var at = new Vector3(tower[0], 0f, tower[2]);
            if (Runtime.FindFirst<PlayerController>() is { } hero) hero.Node.Position = at + new Vector3(-3f, 0f, -7f);
            for (int i = 0; i < 5; i++)
            {
                var s = SoldierCreator.create(SoldierType.Swordsman, Team.Villein);
                if (s is null) continue;
                var p = at + new Vector3(-6f + i * 2.2f, 0f, -4f - (i % 2) * 1.5f);
                s.Node.Position = p;
                s.setOrderPosition(p);
            }
        }
    }
}
