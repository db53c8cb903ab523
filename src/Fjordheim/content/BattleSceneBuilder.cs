/*
 * Assembles the enemy village scene in a single pass and leaves the running of the fight to the
 * components it attaches. The main build method loads and checks the content, settles the village
 * number, then places land, buildings, towers, walls, markers and portal, mostly under one village
 * node. The hero, the cameras and the fight screen follow, and LevelManager comes last because it
 * is handed the results of those steps. The private helpers make one kind of object each and share
 * no fields; what they need is passed in. The static flags of GameManager and CombatManager are
 * set before anything is loaded.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Enemies;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;
using Fjordheim.Village;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Content;

/// <summary>
/// The battle scene, "_BattleArenaScene": the enemy village of the current
/// number laid out from its file, the hero and his army at its start, the
/// fight screen, and the level manager that starts the fight.
/// </summary>
public static class BattleSceneBuilder
{
    /// <summary>Where the content comes from; tests may point it at their own folder.</summary>
    public static Func<ContentStore> contentSource = () => GameContent.current.store;

    public static void build(Scene scene) => build(contentSource());

    /// <param name="villageNumber">A village to look at whatever the save says; the game always leaves it to the conquests so far.</param>
    public static void build(ContentStore store, int? villageNumber = null)
    {
        // A fight begins with its own flags whatever the last scene left behind.
        GameManager.playerLocationType = LocationType.EnemyVillage;
        CombatManager.battleArea = BattleArea.Village;
        GameManager.amIUnderAttack = false;

        var runtime = Runtime.Current;
        GameLayers.define();
        // The balance only: the home's set-up would call this village home, and the hero
        // would start it with his pick-axe out instead of his sword.
        BalanceService.give(runtime);
        var tuning = HeroTuning.load(store);
        var animation = AnimationControllerData.Load(store, tuning.animation);
        var visuals = CombatVisuals.load(store);
        var models = GameModels.of(store);
        var settings = store.LoadJson<BattleSettingsSO>(BattleSettingsSO.FILE);
        var waves = store.LoadJson<VillageWaveSO>(VillageWaveSO.FILE);
        var waveFaults = waves.check();
        // Only the first fault is reported. Throwing here stops the build before the land or any
        // building is placed.
        if (waveFaults.Count > 0) throw new ContentException(VillageWaveSO.FILE, null, waveFaults[0].field, waveFaults[0].message);
        // With no inventory record the count is 0, as for a player who has conquered nothing yet.
        int conquered = GameRecords.tryInventorySO()?.conqueredVillageProgress ?? 0;
        // A number passed in wins outright: LevelManager.villageNumber is then not called, and
        // neither the conquests nor the random source affects the choice.
        int number = villageNumber ?? LevelManager.villageNumber(conquered, settings.totalVillageCount, runtime.Random);
        var layout = VillageLayoutFile.load(store, number);
        SoldierTemplates.register(runtime, SoldierContent.load(store), visuals);

        SkyKit.build(layout.land.sky, models.Palette);
        VillageSceneBuilder.buildLand(layout.land, models);
        groundPack(layout);

        var village = new SceneObject("VillageLayout" + number);
        // One template serves buildings and towers alike; attachHealthBar makes a separate bar
        // from it for each owner.
        var bar = CombatTemplates.healthBar(runtime, visuals, showNumber: false);
        foreach (var b in layout.buildings) building(village.Node, b, models, bar, settings.buildingHealthBarHeight);
        foreach (var t in layout.watchTowers) watchTower(village.Node, t, models, bar);
        foreach (var w in layout.walls) wall(village.Node, w);

        // The focus point, player position, border and exit portal are required: the build
        // dereferences them without a check, so a layout lacking one fails here rather than in the
        // fight. The boss spawn point below is optional.
        var focus = node("SoldierFocusPoint", village.Node, vec(layout.focusPoint!.pos));
        focus.Node.Rotation = EulerMath.FromEuler(new Vector3(0f, layout.focusPoint.rotY, 0f));
        focus.AddComponent<SoldierFocusPoint>();
        // The node's name is the link to LevelManager, which gets it through
        // Find("BossSpawnPoint") near the end of the build. Rename both together; a layout without
        // a boss point creates no node to find.
        if (layout.bossSpawnPoint is { } boss) node("BossSpawnPoint", village.Node, vec(boss));

        // This one marker has three readers: the border line measures from it as playerPos,
        // VillageLayout keeps it as _playerPosition, and the hero is instantiated at its position.
        // It therefore has to exist before all three.
        var start = node("PlayerPosition", village.Node, vec(layout.playerPosition!)).Node;
        var border = node("WarBorderLine", village.Node, vec(layout.border!.pos));
        border.Node.Rotation = EulerMath.FromEuler(new Vector3(0f, layout.border.rotY, 0f));
        var line = border.AddComponent<WarBorderLine>();
        line.playerPos = start;
        // Tells a new player what the red line is for; it leaves with the line.
        var hint = node("BorderHint", border.Node, new Vector3(0f, 1.2f, -1.5f)).AddComponent<Text3D>();
        hint.Text = TextKeys.BATTLE_CROSS_BORDER;
        hint.Size = 0.55f;
        hint.MinScreenHeight = Text3D.ReadableScreenHeight;
        hint.Color = Color.White;
        line.tutorialText = hint.Node;

        exitPortal(village.Node, layout.exitPortal!, models);

        var placed = village.AddComponent<VillageLayout>();
        placed._playerPosition = start;

        var hero = SceneObject.Instantiate(HeroTemplates.hero(runtime, tuning, animation, visuals, GameModels.figuresOf(store), models), start.Position, Quaternion.Identity);
        // The call yields two cameras: the returned one becomes level.camera, and trip becomes
        // level.transactionCamera, starting from the flyInStart point of the settings.
        var main = CameraRigKit.build(hero, out var trip);
        trip.Node.Position = vec(settings.flyInStart);

        var parts = GameScreen.build(runtime);
        // The general game screen has to be built first, since fightScreen hangs its labels on
        // that screen's menu and registers its warning with that screen's popups.
        var screen = fightScreen(runtime, settings, parts);

        var level = village.AddComponent<LevelManager>();
        level._totalVillageCount = settings.totalVillageCount;
        // The level gets the village twice: as the data read from the file, and as the
        // VillageLayout component that stands in the scene.
        level._currentVillage = layout;
        level._currentLayout = placed;
        level.currentVillageNumber = number;
        level.waves = waves;
        level.hero = hero.GetComponent<PlayerController>();
        // The scene's services are handed their parts when the fight starts, in the scene itself.
        level.camera = main;
        level.transactionCamera = trip;
        level.flyInSpeed = settings.flyInSpeed;
        level.bossSpawnPoint = village.Node.Find("BossSpawnPoint");
        level.progress = screen;
        level.labelDelay = settings.labelDelay;
        level.labelFade = settings.labelFade;
        // These lookups go by name and need fightScreen to have run, as it creates both labels.
        // When the canvas has no "Menu", fightScreen puts the labels directly on the canvas, and
        // the two fields here stay null.
        var menu = parts.gameCanvas.Node.Find("Menu");
        level.villageConqueredLabel = menu?.Find("VillageConquered")?.Object.GetComponent<TextLabel>();
        level.continueForRewardLabel = menu?.Find("ContinueForReward")?.Object.GetComponent<TextLabel>();
    }

    private static void building(SceneNode parent, VillageLayoutFile.Building b, ModelKit models, Template bar, float barHeight)
    {
        var o = node("VikingBuilding", parent, vec(b.pos));
        o.Tag = GameLayers.TAG_ENEMY;
        o.Node.Rotation = EulerMath.FromEuler(new Vector3(0f, b.rotY, 0f));
        models.BuildInto(b.model, o.Node);
        var wall = o.AddComponent<BoxCollider>();
        // Size is width, height and depth, and all three numbers must be present. The centre is
        // raised by half the height so the box stands on the node's origin: a height of 4 gives a
        // centre at y = 2 and a box from 0 to 4.
        wall.Size = new Vector3(b.size[0], b.size[1], b.size[2]);
        wall.Center = Vector3.UnitY * (b.size[1] / 2f);
        var vb = o.AddComponent<VikingBuilding>();
        vb.team = Team.Villein;
        vb.type = AttackableType.EnemyBuilding;
        // Half the longer side of the footprint: a building of 6 by 4 gets a range of 3, whichever
        // way it is turned.
        vb.effectedRange = MathF.Max(b.size[0], b.size[2]) / 2f;
        vb.point = node("Point", o.Node, Vector3.Zero).Node;
        var spawns = new SceneNode[b.spawnPositions.Count];
        for (int i = 0; i < spawns.Length; i++)
        {
            var p = b.spawnPositions[i];
            // A spawn position is a pair, x then z, put on the ground at y = 0. The points hang
            // from the village node, not from the building, so the building's own position and
            // turn are not added to them. The numbering restarts for each building, so a name such
            // as "SpawnPoint0" can occur several times; use vb.spawnPositions rather than a search
            // by name.
            spawns[i] = node("SpawnPoint" + i, parent, new Vector3(p[0], 0f, p[1])).Node;
        }
        vb.spawnPositions = spawns;
        var dust = node("Dust", o.Node, Vector3.UnitY);
        vb.dustVFX = dust.AddComponent<ParticleBurst>();
        vb.dustVFX.Settings = EffectPresets.MiningHit();
        // Hidden inside until the building falls and leaves it standing where it stood.
        var chest = SceneObject.Instantiate(CoinTemplates.chest(Runtime.Current), o.Node);
        // The chest is switched off before the building gets its reference, so the component is
        // reachable while the object stays unseen.
        chest.SetActive(false);
        vb.treasureChest = chest.GetComponent<TreasureChest>();
        CombatTemplates.attachHealthBar(vb, bar, barHeight);
        // Beside the building, not under it: they go when it falls, not shrink with it.
        foreach (var d in b.decorations) vb.destroyableObjects.Add(VillageSceneBuilder.decoration(parent, d, models).Node);
    }

    /// <summary>A lookout on legs: the hit box is the whole tower, the pieces are what it breaks into.</summary>
    private static void watchTower(SceneNode parent, VillageLayoutFile.WatchTower t, ModelKit models, Template bar)
    {
        var o = node("WatchTower", parent, vec(t.pos));
        o.Tag = GameLayers.TAG_ENEMY;
        o.Node.Rotation = EulerMath.FromEuler(new Vector3(0f, t.rotY, 0f));
        var wall = o.AddComponent<BoxCollider>();
        wall.Size = new Vector3(t.size[0], t.size[1], t.size[2]);
        wall.Center = Vector3.UnitY * (t.size[1] / 2f);
        // The model goes under a node of its own, apart from the hit box, the dust and the
        // archer's place. That way the loop below meets nothing but model parts when it collects
        // the pieces.
        var pieces = node("Pieces", o.Node, Vector3.Zero);
        models.BuildInto(t.model, pieces.Node);
        var breakable = pieces.AddComponent<BreakableThing>();
        foreach (var child in pieces.Node.Children)
        {
            // Children that draw nothing are no pieces. Only direct children are looked at, so a
            // part nested deeper in the model would get no collider or body of its own.
            if (child.Object.GetComponent<MeshRenderer>() is null) continue;
            // A unit box scaled with the part: the part's own size.
            child.Object.AddComponent<BoxCollider>();
            // A kinematic body is not moved by gravity or by blows, so the parts hold together as
            // a tower until something releases them.
            child.Object.AddComponent<Rigidbody>().IsKinematic = true;
            breakable._pieces.Add(child.Object);
        }
        var dust = node("BreakDust", o.Node, Vector3.UnitY * t.archerHeight);
        breakable._vfx = dust.AddComponent<ParticleBurst>();
        breakable._vfx.Settings = EffectPresets.MiningHit();
        breakable._endPointVfx = node("BreakDustEnd", o.Node, Vector3.UnitY * 0.3f).Node;
        var tower = o.AddComponent<WatchTowerBuilding>();
        tower.team = Team.Villein;
        tower.type = AttackableType.WatchTower;
        tower.effectedRange = MathF.Max(t.size[0], t.size[2]) / 2f;
        tower._boxCollider = wall;
        tower._breakableThing = breakable;
        // The archer stands at the height where the break dust is emitted; both come from
        // archerHeight, measured from the tower's foot.
        tower._archerSpawnPosition = node("ArcherSpawnPosition", o.Node, Vector3.UnitY * t.archerHeight).Node;
        // The bar floats 1 above the top of the hit box, so a tower of height 5 has it at 6.
        // Buildings instead share a single height from the settings.
        CombatTemplates.attachHealthBar(tower, bar, t.size[1] + 1f);
    }

    /// <summary>A solid nobody sees: the bank of a river, the foot of a cliff.</summary>
    private static void wall(SceneNode parent, VillageLayoutFile.Wall w)
    {
        var o = node("Wall", parent, vec(w.pos));
        o.Node.Rotation = EulerMath.FromEuler(new Vector3(0f, w.rotY, 0f));
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(w.size[0], w.size[1], w.size[2]);
        box.Center = Vector3.UnitY * (w.size[1] / 2f);
    }

    /// <summary>The ground every village stands on, walkable over the layout's own area.</summary>
    private static AdditionalLayoutPack groundPack(VillageLayoutFile layout)
    {
        var pack = new SceneObject("AdditionalLayoutPack").AddComponent<AdditionalLayoutPack>();
        var ground = node("Ground", pack.Node, Vector3.Zero);
        var surface = ground.AddComponent<NavSurface>();
        surface.Min = layout.groundMin;
        surface.Max = layout.groundMax;
        pack.ground = ground;
        // The hero walks by his own feet, not on the navigation: unseen walls keep him on the same ground as everyone else.
        var lo = layout.groundMin;
        var hi = layout.groundMax;
        // Four segments, given as start x, start y, end x, end y, run round the rectangle. Each
        // starts where the one before it ended and the last returns to the first corner, so the
        // fence has no gap: with corners (-20, -30) and (20, 30) the first goes from (-20, -30) to
        // (20, -30). They use the same corners as the walkable surface, so a change to the area
        // moves both.
        EdgeKit.build(ground.Node, new VillageContent.LayoutFile
        {
            edges = { new[] { lo.X, lo.Y, hi.X, lo.Y }, new[] { hi.X, lo.Y, hi.X, hi.Y }, new[] { hi.X, hi.Y, lo.X, hi.Y }, new[] { lo.X, hi.Y, lo.X, lo.Y } },
        });
        return pack;
    }

    private static void exitPortal(SceneNode parent, VillageLayoutFile.Placed at, ModelKit models)
    {
        var o = node("ExitPortal", parent, vec(at.pos));
        o.Node.Rotation = EulerMath.FromEuler(new Vector3(0f, at.rotY, 0f));
        // The shared portal model is red; swapping that one palette entry suits it to the green
        // portal type set on the gate below.
        models.BuildInto("style_portal", o.Node, recolor: new Dictionary<string, string> { ["PORTAL_RED"] = "GRASS" });
        var gate = node("Gate", o.Node, Vector3.Zero);
        // The tag, the Portal component and the collider sit together on the child, while
        // RedPortal sits on the parent that holds the model, the gate and the title.
        gate.Tag = GameLayers.TAG_PORTAL;
        gate.AddComponent<Portal>()._type = PortalType.Green;
        var wall = gate.AddComponent<BoxCollider>();
        wall.Size = new Vector3(2.4f, 3.1f, 0.4f);
        // A height of 3.1 about a centre of 1.6 spans 0.05 to 3.15, so the box starts just clear
        // of the ground.
        wall.Center = new Vector3(0f, 1.6f, 0f);
        // The village's way out: hidden until the village falls.
        o.AddComponent<RedPortal>();
        var title = node("GateTitle", o.Node, new Vector3(0f, DefenceTemplates.GATE_TITLE_HEIGHT, 0f)).AddComponent<Text3D>();
        title.Size = 0.8f;
        title.MinScreenHeight = Text3D.ReadableScreenHeight;
        title.Color = models.Palette["LABEL"];
        var battleGate = title.Object.AddComponent<BattleGate>();
        battleGate._gateTitle = title;
        battleGate._location = LocationType.EnemyVillage;
        // Comes last, once the title and the location have been assigned.
        battleGate.refresh();
    }

    /// <summary>The village bar at the top, the leave button, and the two labels.</summary>
    private static EnemyVillageProgress fightScreen(Runtime runtime, BattleSettingsSO settings, GameScreen.Parts parts)
    {
        var canvas = UIBuilder.ScreenCanvas(runtime, "FightCanvas", 20);
        var root = UIBuilder.Element(canvas.Node, "EnemyVillageProgress", new Vector2(0.5f, 1f), new Vector2(700, 200), new Vector2(0, -150));
        var progress = root.Object.AddComponent<EnemyVillageProgress>();
        progress.levelText = UIBuilder.Text(root.Node, "Level", "", new Vector2(0.5f, 1f), new Vector2(600, 70), 52f, Color.White, new Vector2(0, -30));
        progress.levelText.Bold = true;
        progress.levelText.OutlineWidth = 4f;
        // The back is 12 wider than the full bar. With the fill starting 6 in from the left, a
        // full bar keeps a margin of 6 at both ends; heights of 44 and 32 leave the same 6 above
        // and below.
        var back = UIBuilder.Image(root.Node, "Bar", new Vector2(0.5f), new Vector2(progress.maxWidth + 12f, 44), new Color(0.08f, 0.1f, 0.14f, 0.7f), new Vector2(0, 0));
        back.RaycastTarget = false;
        // Anchor and pivot are both at the left middle, so a change of width moves the right end
        // only and the bar fills from left to right.
        var fill = UIBuilder.Element(back.Node, "Fill", new Vector2(0f, 0.5f), new Vector2(progress.minWidth, 32), new Vector2(6, 0), new Vector2(0f, 0.5f));
        var fillImage = fill.Object.AddComponent<Image>();
        fillImage.Color = Color.FromBytes(196, 54, 40);
        fillImage.RaycastTarget = false;
        progress.filledRect = fill;
        // The icon is 70 wide and centred 50 past the end of the bar, so its near edge lies 15
        // past that end and 9 clear of the back.
        var boss = UIBuilder.Image(root.Node, "Boss", new Vector2(0.5f), new Vector2(70, 70), Color.FromBytes(120, 110, 100), new Vector2(progress.maxWidth / 2f + 50f, 0));
        // The chieftain's horned helmet waits at the bar's end for the tenth village.
        boss.Icon = "helmet";
        boss.RaycastTarget = false;
        progress.bossImage = boss;
        var points = UIBuilder.Element(root.Node, "WavePoints", new Vector2(0.5f, 0f), new Vector2(600, 50), new Vector2(0, 10));
        // Both fields refer to the same element: one as an object, the other as the parent for the
        // wave points.
        progress.waveUIObject = points.Object;
        progress.uiWavePointParent = points.Node;

        var menu = parts.gameCanvas.Node.Find("Menu") ?? parts.gameCanvas.Node;
        var conquered = UIBuilder.Text(menu, "VillageConquered", TextKeys.BATTLE_VILLAGE_CONQUERED, new Vector2(0.5f, 0.62f), new Vector2(1000, 160), 96f, Color.FromBytes(250, 210, 80));
        conquered.Bold = true;
        conquered.OutlineWidth = 6f;
        var reward = UIBuilder.Text(menu, "ContinueForReward", TextKeys.BATTLE_CONTINUE_FOR_REWARD, new Vector2(0.5f, 0.54f), new Vector2(1000, 100), 56f, Color.White);
        reward.Bold = true;
        reward.OutlineWidth = 4f;
        // Both labels begin hidden. They stay in the tree, so build can still find them and pass
        // them to LevelManager.
        conquered.Object.SetActive(false);
        reward.Object.SetActive(false);

        var leave = UIBuilder.Button(canvas.Node, "LeaveButton", TextKeys.BATTLE_LEAVE, new Vector2(0f, 0f), new Vector2(240, 100), PopupWindows.RED, new Vector2(150, 90));
        // The button merely opens the warning. PopupManager.instance is read at the click, not
        // here, and the click relies on the window registered below under the same PopupID.
        leave.OnClick.AddListener(() => PopupManager.instance.Show(PopupID.PortalWarning));
        // The warning goes on the canvas that holds the info element, which must therefore have a
        // parent.
        var popupCanvas = parts.info.Object.Parent!.Node;
        var warning = PopupWindows.portalWarning(popupCanvas, PopupScreensSO.shipped().popup(PopupID.PortalWarning), TextKeys.BATTLE_PORTAL_WARNING);
        parts.popups.addPopup(PopupID.PortalWarning, warning);
        return progress;
    }

    /// <summary>
    /// Missing numbers count as 0 and extra ones are ignored: { 3, 1 } becomes (3, 1, 0) and an
    /// empty array becomes the origin. A null array throws. The size arrays do not pass through
    /// here and need all their numbers.
    /// </summary>
    private static Vector3 vec(float[] a) => new(a.Length > 0 ? a[0] : 0f, a.Length > 1 ? a[1] : 0f, a.Length > 2 ? a[2] : 0f);
}
