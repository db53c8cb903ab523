using System;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Hero;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Rules;
using Fjordheim.Persistence;
using Fjordheim.UI;
using Fjordheim.Village;
using static Fjordheim.Content.Primitives;
using static Fjordheim.Content.VillageLook;

namespace Fjordheim.Content;

/// <summary>
/// The home village, "_GameScene": a Norse village by a fjord, the buildings
/// found so far, the hero, the camera and the game screen's resource bar.
/// </summary>
public static class HomeSceneBuilder
{
    public const string SCENE_NAME = "_GameScene";

    public static void build(Scene scene) => build(scene, GameContent.of(Runtime.Current));

    public static void build(Scene scene, GameContent loaded)
    {
        var runtime = Runtime.Current;
        GameManager.onHomeSceneLoaded();
        GameLayers.define();
        var content = loaded.village;
        HeroYardScene.prepareServices(runtime);
        var tuning = loaded.hero;
        var animation = loaded.heroAnimation;
        var visuals = loaded.combat;
        var db = Database.instance;
        var order = VillageTemplates.register(runtime, content, key => db.buildingRecord(key));
        var layout = content.layout;

        buildSky();
        buildLand(layout);

        var homeBase = new SceneObject("HomeBase");
        var officer = homeBase.AddComponent<PositioningOfficer>();
        foreach (var p in layout.buildingPositions)
        {
            var holder = node("Place_" + p.buildingType, homeBase.Node, vec(p.pos));
            officer._buildingPositions.Add(new BuildingPosition { buildingType = Enum.Parse<BuildingType>(p.buildingType), positionHolder = holder.Node });
        }
        officer._towerPositions = new SceneNode[layout.towerPositions.Count];
        for (int i = 0; i < layout.towerPositions.Count; i++)
            officer._towerPositions[i] = node("TowerPlace" + (i + 1), homeBase.Node, vec(layout.towerPositions[i])).Node;
        var generator = homeBase.AddComponent<VillageGenerator>();
        generator._headquartersBuildingSO = db.buildingRecord(content.order.buildingOrders[0].key);
        var manager = homeBase.AddComponent<HomeBaseManager>();
        manager._buildingOrder = order;
        manager._inventory = db.inventorySO;
        manager._darkForestLock = buildForestLock(layout.darkForestLock);

        var mines = MineTemplates.create(runtime, tuning.mine.pieces, tuning.mine.rockRadius);
        var spawner = new SceneObject("StoneSpawner").AddComponent<StoneSpawner>();
        spawner._spawnInterval = layout.stoneSpawner.spawnInterval;
        spawner._stoneWillBeCreate = mines.regrowth;
        for (int i = 0; i < layout.mineBlocks.Count; i++)
            MineTemplates.place(mines, flat(layout.mineBlocks[i]), i * 53f % 360f);
        HeroTemplates.trainingDummy(vec(layout.trainingDummy), CombatTemplates.healthBar(runtime, visuals, showNumber: false));

        var hero = SceneObject.Instantiate(HeroTemplates.hero(runtime, tuning, animation, visuals), vec(layout.heroStart), Quaternion.Identity);
        buildCamera(hero);
        buildScreen(runtime, content);
        JoystickTutorial.create(runtime);
        HintLine.create(runtime);
        SitePointer.create(runtime);
    }

    private static Vector3 vec(float[] a) => new(a.Length > 0 ? a[0] : 0f, a.Length > 1 ? a[1] : 0f, a.Length > 2 ? a[2] : 0f);

    private static Vector3 flat(float[] a) => new(a[0], 0f, a[1]);

    private static void buildSky()
    {
        var sun = new SceneObject("Sun");
        sun.Node.Rotation = EulerMath.FromEuler(new Vector3(52f, -30f, 0f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Ambient = 0.5f;
        var sky = sun.AddComponent<SkySettings>();
        sky.Top = Color.FromBytes(88, 140, 204);
        sky.Horizon = Color.FromBytes(206, 222, 236);
        sky.FogStart = 30f;
        sky.FogEnd = 120f;
        sky.FogDensity = 0.75f;
    }

    private static void buildLand(VillageContent.LayoutFile layout)
    {
        var land = new SceneObject("Land").Node;
        float shore = layout.shoreX;
        part("Ground", land, PrimitiveShape.Plane, GRASS, new Vector3(shore / 2f - 60f, 0f, 20f), new Vector3(120f + shore, 1f, 160f));
        part("Meadow", land, PrimitiveShape.Plane, GRASS_DARK, new Vector3(-20f, 0.005f, 40f), new Vector3(30f, 1f, 30f));
        part("Sand", land, PrimitiveShape.Plane, SAND, new Vector3(shore + 2f, 0.01f, 20f), new Vector3(5f, 1f, 160f));
        part("Water", land, PrimitiveShape.Plane, WATER, new Vector3(shore + 45f, -0.05f, 20f), new Vector3(86f, 1f, 160f));
        part("Deep", land, PrimitiveShape.Plane, WATER_DEEP, new Vector3(shore + 60f, -0.3f, 20f), new Vector3(60f, 1f, 160f));
        var fj = layout.fjord;
        float fjLen = shore + 80f - fj.fromX;
        part("FjordShore", land, PrimitiveShape.Plane, SAND, new Vector3(fj.fromX + fjLen / 2f - 1.5f, 0.012f, fj.z), new Vector3(fjLen + 3f, 1f, fj.width + 3f));
        part("Fjord", land, PrimitiveShape.Plane, WATER, new Vector3(fj.fromX + fjLen / 2f, 0.02f, fj.z), new Vector3(fjLen, 1f, fj.width));
        part("FjordDeep", land, PrimitiveShape.Plane, WATER_DEEP, new Vector3(fj.fromX + fjLen / 2f + 2f, 0.025f, fj.z), new Vector3(fjLen - 4f, 1f, fj.width * 0.55f));
        // A jetty and a boat say "fjord" from afar.
        part("Jetty", land, PrimitiveShape.Box, PLANK, new Vector3(shore + 5f, 0.2f, 6f), new Vector3(8f, 0.2f, 1.6f), shadow: true);
        for (int i = 0; i < 4; i++)
            part("Pile", land, PrimitiveShape.Cylinder, TIMBER_DARK, new Vector3(shore + 2.5f + i * 2f, 0f, 5.1f), new Vector3(0.25f, 1f, 0.25f));
        var boat = node("Boat", land, new Vector3(shore + 7f, 0.15f, 9f)).Node;
        part("Hull", boat, PrimitiveShape.Capsule, TIMBER, new Vector3(0f, 0.2f, 0f), new Vector3(1.4f, 0.5f, 4.2f), shadow: true);
        part("Mast", boat, PrimitiveShape.Cylinder, TIMBER_DARK, new Vector3(0f, 1.8f, 0f), new Vector3(0.12f, 3f, 0.12f));
        part("Sail", boat, PrimitiveShape.Box, BANNER_RED, new Vector3(0f, 2.2f, 0.1f), new Vector3(2f, 1.6f, 0.05f));

        foreach (var p in layout.paths)
        {
            var a = flat(p.from);
            var b = flat(p.to);
            var mid = (a + b) / 2f;
            float len = Vector3.Distance(a, b);
            float yaw = MathF.Atan2(b.X - a.X, b.Z - a.Z) * 180f / MathF.PI;
            part("Path", land, PrimitiveShape.Plane, DIRT, mid + new Vector3(0f, 0.015f, 0f), new Vector3(p.width, 1f, len + p.width * 0.5f), new Vector3(0f, yaw, 0f));
        }
        foreach (var t in layout.pines) pine(land, new Vector3(t[0], 0f, t[1]), t.Length > 2 ? t[2] : 1f);
        foreach (var r in layout.rocks) rock(land, new Vector3(r[0], 0f, r[1]), r.Length > 2 ? r[2] : 1f);
        foreach (var m in layout.mountains)
        {
            float h = m[2], radius = m[3];
            var at = new Vector3(m[0], 0f, m[1]);
            part("Mountain", land, PrimitiveShape.Cone, MOUNTAIN, at + new Vector3(0f, h / 2f, 0f), new Vector3(radius * 2f, h, radius * 2f));
            part("Snow", land, PrimitiveShape.Cone, SNOW, at + new Vector3(0f, h * 0.84f, 0f), new Vector3(radius * 0.66f, h * 0.33f, radius * 0.66f));
        }
        var forest = layout.darkForest;
        var rng = new Random(7);
        for (int i = 0; i < forest.count; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2), d = forest.radius * MathF.Sqrt((float)rng.NextDouble());
            pine(land, new Vector3(forest.center[0] + MathF.Cos(a) * d, 0f, forest.center[1] + MathF.Sin(a) * d), 1.2f + (float)rng.NextDouble() * 0.6f, dark: true);
        }
    }

    private static SceneObject buildForestLock(VillageContent.Gate gate)
    {
        var o = node("DarkForestLock", null, vec(gate.pos));
        o.Tag = GameLayers.TAG_FOREST_LOCK;
        o.Node.LocalRotation = EulerMath.FromEuler(new Vector3(0f, gate.rotY, 0f));
        var n = o.Node;
        for (int i = -3; i <= 3; i++)
            part("Stake", n, PrimitiveShape.Cylinder, TIMBER_DARK, new Vector3(i * 0.7f, 1.3f, 0f), new Vector3(0.35f, 2.6f, 0.35f), shadow: true);
        part("Bar", n, PrimitiveShape.Box, TIMBER, new Vector3(0f, 1.8f, -0.2f), new Vector3(5f, 0.25f, 0.15f));
        part("Skull", n, PrimitiveShape.Sphere, WHITE, new Vector3(0f, 2.8f, -0.1f), new Vector3(0.4f));
        var wall = o.AddComponent<BoxCollider>();
        wall.Size = new Vector3(5f, 3f, 0.6f);
        wall.Center = new Vector3(0f, 1.5f, 0f);
        var label = node("LockText", n, new Vector3(0f, 3.6f, 0f)).AddComponent<Text3D>();
        label.Text = Texts.get(TextKeys.FOREST_LOCKED);
        label.Size = 0.55f;
        label.MinScreenHeight = Text3D.ReadableScreenHeight;
        label.Color = Color.FromBytes(255, 210, 200);
        return o;
    }

    private static Camera buildCamera(SceneObject hero)
    {
        var o = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Far = 220f;
        var rig = o.AddComponent<VillageCamera>();
        rig.target = hero.Node;
        rig.snap();

        // Trips to a new building fly a second camera; it looks 45° down on its target.
        var travelObject = new SceneObject("Transaction Camera");
        var travel = travelObject.AddComponent<Camera>();
        travel.FieldOfView = 55f;
        travel.Far = 260f;
        travelObject.Node.Rotation = EulerMath.FromEuler(new Vector3(45f, 0f, 0f));
        travelObject.SetActive(false);
        var trips = new SceneObject("CameraManager").AddComponent<CameraManager>();
        trips._mainCamera = cam;
        trips._transactionCamera = travel;
        trips._speed = 1f;
        return cam;
    }

    private static void buildScreen(Runtime runtime, VillageContent content)
    {
        var parts = GameScreen.build(runtime);

        var canvas = UIBuilder.ScreenCanvas(runtime, "ResourceCanvas", 20);
        var hud = canvas.Object;
        var gold = counter(canvas.Node, "Gold", "coin", GOLD, new Vector2(40, -40));
        var stone = counter(canvas.Node, "Stone", "stone", STONE, new Vector2(340, -40));
        var army = counter(canvas.Node, "Army", "army", BANNER_BLUE, new Vector2(640, -40));
        var bar = hud.AddComponent<UIResourcesManager>();
        bar._locationType = LocationType.Home;
        bar._goldText = gold.text;
        bar._stoneText = stone.text;
        bar._armyText = army.text;
        bar._armyUIArea = army.root;

        var popupCanvas = parts.info.Object.Parent!.Node;
        QuarryTemplates.popup(popupCanvas, parts.popups);
        var w = PopupWindows.window(popupCanvas, "HeadquartersPopup", modal: false, new Vector2(860, 800), "", "shield", PopupWindows.GOLD);
        var popup = w.root.AddComponent<HeadquartersPopup>();
        popup.animContainer = w.panel.Rect.Node;
        popup._titleText = w.title;
        PopupWindows.sitLow(w);
        popup._headquartersSO = content.headquartersSO();
        w.body.Object.SetActive(false);
        var panel = w.panel.Rect.Node;
        popup._nextLevelText = UIBuilder.Text(panel, "NextLevel", "", new Vector2(0.5f, 0.585f), new Vector2(700, 90), 64f, PopupWindows.INK);
        popup._nextLevelText.Bold = true;
        var price = UIBuilder.Element(panel, "Price", new Vector2(0.5f, 0.475f), new Vector2(500, 100));
        popup._upgradePriceText = PopupWindows.price(price.Node, "stone", PopupWindows.INK);
        popup._upgradesCompletedLabel = UIBuilder.Text(panel, "Completed", Texts.get(TextKeys.HQ_MAX_LEVEL), new Vector2(0.5f, 0.475f), new Vector2(600, 90), 60f, PopupWindows.RED);
        popup._upgradesCompletedLabel.Bold = true;
        popup._decreasedStoneText = UIBuilder.Text(panel, "Decreased", "", new Vector2(0.5f, 0.475f), new Vector2(300, 80), 54f, PopupWindows.GREEN, new Vector2(250, 0));
        popup._decreasedStoneText.Bold = true;
        popup._upgradeButton = PopupWindows.button(w.panel, "UpgradeButton", Texts.get(TextKeys.HQ_UPGRADE), PopupWindows.GREEN, new Vector2(0, 200), new Vector2(440, 120));
        popup._upgradeButton.OnClick.AddListener(popup.onClick_Upgrade);
        popup._watchAdButton = PopupWindows.button(w.panel, "WatchAdButton", "WATCH AD  -20%", PopupWindows.BLUE, new Vector2(0, 60), new Vector2(440, 110));
        popup._watchAdButton.OnClick.AddListener(popup.onClick_DecreaseStoneWithAd);
        var close = UIBuilder.Button(panel, "CloseButton", "", new Vector2(1f, 1f), new Vector2(96, 96), PopupWindows.RED, new Vector2(-20, -20));
        var cross = UIBuilder.Image(close.Object.Node, "Icon", new Vector2(0.5f), new Vector2(60, 60), Color.White);
        cross.Icon = "close";
        cross.RaycastTarget = false;
        close.OnClick.AddListener(() => popup.Hide(true));
        parts.popups.addPopup(HeadquartersPopup.ID, popup);
    }

    private static (SceneObject root, TextLabel text) counter(SceneNode canvas, string name, string icon, Color tint, Vector2 fromTopLeft)
    {
        var root = UIBuilder.Element(canvas, name + "Counter", new Vector2(0f, 1f), new Vector2(270, 96), fromTopLeft, new Vector2(0f, 1f));
        var back = UIBuilder.Image(root.Node, "Back", new Vector2(0.5f), Vector2.Zero, new Color(0.08f, 0.1f, 0.14f, 0.6f));
        back.Rect.Stretch();
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 44f;
        back.RaycastTarget = false;
        var image = UIBuilder.Image(root.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(76, 76), Color.White, new Vector2(50, 0));
        image.Icon = icon;
        image.RaycastTarget = false;
        _ = tint;
        var text = UIBuilder.Text(root.Node, "Amount", "0", new Vector2(0f, 0.5f), new Vector2(170, 84), 50f, Color.White, new Vector2(175, 0));
        text.Bold = true;
        text.Alignment = TextAlignment.Left;
        text.OutlineWidth = 3f;
        return (root.Object, text);
    }
}
