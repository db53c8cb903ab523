using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Engine.UI;
using Fjordheim.Engine.Content;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;
using Fjordheim.Village;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Content;

/// <summary>The designers' quarry set-up (content/quarry/quarry.json).</summary>
public sealed class QuarryLook
{
    public const string FILE = "quarry/quarry.json";
    public const int MAX_CARRIAGE_STONES = 8;

    /// <summary>Columns, layers and rows of the pile.</summary>
    public float[] stackSize = { 3f, 3f, 2f };
    /// <summary>Stone colours the pile picks from at random, as #RRGGBB.</summary>
    public string[] stoneColours = { "#969496" };
    /// <summary>Stones riding on the carriage (1 to 8).</summary>
    public int carriageStones = 4;
    /// <summary>The popup's note when the headquarters is too small; {0} is the level it needs (from the text table).</summary>
    // Read when asked, not when the file is parsed: the text table may still be loading then.
    [System.Text.Json.Serialization.JsonIgnore] public string requiredLevelText => Texts.get(TextKeys.QUARRY_REQUIRED_LEVEL);

    public Color[] colours = System.Array.Empty<Color>();

    /// <summary>Reads and checks the file; a fault names the file and the field.</summary>
    public static QuarryLook load(ContentStore store)
    {
        var look = store.LoadJson<QuarryLook>(FILE);
        if (look.stackSize is not { Length: 3 } || System.Array.Exists(look.stackSize, v => !(v >= 1f && v <= 20f)))
            throw new ContentException(FILE, null, "stackSize", "needs three numbers from 1 to 20");
        if (look.carriageStones < 1 || look.carriageStones > MAX_CARRIAGE_STONES)
            throw new ContentException(FILE, null, "carriageStones", $"must be 1 to {MAX_CARRIAGE_STONES}");
        if (look.stoneColours is not { Length: > 0 })
            throw new ContentException(FILE, null, "stoneColours", "needs at least one colour");
        look.colours = new Color[look.stoneColours.Length];
        for (int i = 0; i < look.stoneColours.Length; i++)
            if (!Color.TryParseHex(look.stoneColours[i], out look.colours[i]))
                throw new ContentException(FILE, null, "stoneColours", $"'{look.stoneColours[i]}' is not a colour (#RRGGBB)");
        return look;
    }

    /// <summary>The running game's quarry look, from its loaded content.</summary>
    public static QuarryLook shipped() => GameContent.current.quarry;
}

/// <summary>
/// The quarry as it stands in the village: a stepped rock face, rails to a stone
/// pile, a carriage with its load, the pile's own pick-up volume and the "12/24"
/// label above; and the quarry's popup window.
/// </summary>
public static class QuarryTemplates
{
    public const string RESOURCE_NAME = "Quarry";

    public static readonly Color ROCK = Color.FromBytes(138, 132, 126);
    public static readonly Color ROCK_DARK = Color.FromBytes(104, 98, 94);
    public static readonly Color ROCK_CUT = Color.FromBytes(176, 168, 156);
    public static readonly Color GRAVEL = Color.FromBytes(170, 150, 118);
    public static readonly Color TIMBER = Color.FromBytes(120, 78, 44);
    public static readonly Color TIMBER_DARK = Color.FromBytes(82, 52, 30);
    public static readonly Color IRON = Color.FromBytes(70, 72, 78);
    public static readonly Color LABEL = Color.FromBytes(255, 246, 214);

    /// <summary>Stone colours the pile picks from at random.</summary>
    public static readonly Color[] STONE_COLOURS =
    {
        Color.FromBytes(150, 148, 150), Color.FromBytes(128, 124, 122), Color.FromBytes(170, 164, 154), Color.FromBytes(140, 134, 120),
    };

    /// <summary>Where things stand, in the quarry's own frame (the pile faces -z, toward the camera).</summary>
    public static readonly Vector3 CARRIAGE_LOADING = new(-2.3f, 0f, 1.5f);
    public static readonly Vector3 CARRIAGE_UNLOADING = new(0.9f, 0f, 1.5f);
    public static readonly Vector3 PILE = new(0.6f, 0f, 0.6f);
    /// <summary>The block the finished rock face stands in.</summary>
    public static readonly Vector3 FACE_BODY_CENTER = new(-2.4f, 1.5f, 2.7f);
    public static readonly Vector3 FACE_BODY_SIZE = new(3.6f, 3f, 2f);

    /// <summary>A whole quarry for <paramref name="record"/>: site stages, the finished quarry and its volumes.</summary>
    public static QuarryBuilding build(QuarryBuildingDataSO record, Vector3 position, QuarryLook? look = null)
    {
        look ??= QuarryLook.shipped();
        // Wired up completely before its first hooks run, as a template would be.
        return Runtime.Current.Construct(() =>
        {
            var root = new SceneObject("Building_" + RESOURCE_NAME);
            root.Node.Position = position;
            var quarry = root.AddComponent<QuarryBuilding>();
            quarry._buildingData = record;
            var volume = root.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(6.5f, 3f, 5f);
            volume.Center = new Vector3(-0.6f, 1.5f, 1.2f);
            // The rock face is solid once the quarry stands; the yard in front of it stays open.
            var body = node("Body", root.Node, Vector3.Zero).AddComponent<BoxCollider>();
            body.Size = FACE_BODY_SIZE;
            body.Center = FACE_BODY_CENTER;
            body.Enabled = false;
            quarry._solidBody = body;

            var counter = node("Counter", root.Node, new Vector3(0f, 4.2f, 0f));
            var text = counter.AddComponent<Text3D>();
            text.Size = 0.9f;
            text.MinScreenHeight = Text3D.ReadableScreenHeight;
            text.Color = LABEL;
            quarry._textMesh = text;

            var site = node("Construction", root.Node, Vector3.Zero);
            var construction = site.AddComponent<Construction>();
            construction._processes = buildStages(site.Node);
            // The same reveal beam and stage dust as every other site.
            construction._vfxDust = VillageTemplates.dust(site.Node, Vector3.Zero, VillageLook.DUST, 3f);
            construction._vfxVerticalLight = VillageTemplates.beam(site.Node, 5f);
            quarry._construction = construction;

            var finished = node("Finished", root.Node, Vector3.Zero);
            buildFinished(finished.Node, quarry, look);
            finished.SetActive(false);
            construction.attachedBuilding = finished;
            return quarry;
        });
    }

    /// <summary>
    /// The finished quarry under <paramref name="parent"/>, wired into <paramref name="quarry"/>:
    /// rock face, rails, carriage with its stones, the pile with its pick-up volume, and the storage label.
    /// </summary>
    public static QuarryAnimator buildFinished(SceneNode parent, QuarryBuilding quarry, QuarryLook? look = null)
    {
        look ??= QuarryLook.shipped();
        part("Gravel", parent, PrimitiveShape.Plane, GRAVEL, new Vector3(-0.6f, 0.015f, 1.0f), new Vector3(7f, 1f, 5f));
        buildFace(parent);

        // Rails from the face to the pile.
        float railLength = CARRIAGE_UNLOADING.X - CARRIAGE_LOADING.X + 1.4f;
        float railMid = (CARRIAGE_UNLOADING.X + CARRIAGE_LOADING.X) * 0.5f;
        part("RailFront", parent, PrimitiveShape.Box, IRON, new Vector3(railMid, 0.06f, CARRIAGE_LOADING.Z - 0.32f), new Vector3(railLength, 0.08f, 0.07f));
        part("RailBack", parent, PrimitiveShape.Box, IRON, new Vector3(railMid, 0.06f, CARRIAGE_LOADING.Z + 0.32f), new Vector3(railLength, 0.08f, 0.07f));
        for (int i = 0; i < 7; i++)
        {
            float x = CARRIAGE_LOADING.X - 0.6f + i * railLength / 6.5f;
            part("Sleeper", parent, PrimitiveShape.Box, TIMBER_DARK, new Vector3(x, 0.03f, CARRIAGE_LOADING.Z), new Vector3(0.16f, 0.05f, 0.95f));
        }

        var start = node("StartPoint", parent, CARRIAGE_UNLOADING);
        var end = node("EndPoint", parent, CARRIAGE_LOADING);

        var carriage = node("Carriage", parent, CARRIAGE_LOADING);
        part("Bed", carriage.Node, PrimitiveShape.Box, TIMBER, new Vector3(0f, 0.42f, 0f), new Vector3(1.1f, 0.34f, 0.8f), shadow: true);
        part("Rim", carriage.Node, PrimitiveShape.Box, TIMBER_DARK, new Vector3(0f, 0.61f, 0f), new Vector3(1.16f, 0.06f, 0.86f));
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.34f : 0.34f, z = i < 2 ? -0.36f : 0.36f;
            var wheel = part("Wheel", carriage.Node, PrimitiveShape.Cylinder, IRON, new Vector3(x, 0.18f, z), new Vector3(0.32f, 0.06f, 0.32f));
            wheel.Node.LocalRotation = EulerMath.FromEuler(new Vector3(90f, 0f, 0f));
        }
        var load = new List<CarriedStone>();
        // Two rows across the bed, a second layer above the first four.
        Vector3[] seats =
        {
            new(-0.26f, 0.74f, -0.16f), new(0.24f, 0.74f, -0.14f), new(-0.22f, 0.74f, 0.18f), new(0.26f, 0.76f, 0.18f),
            new(0f, 0.98f, 0f), new(-0.2f, 0.98f, 0.05f), new(0.2f, 0.99f, -0.04f), new(0.02f, 1.2f, 0.02f),
        };
        int carried = System.Math.Clamp(look.carriageStones, 1, seats.Length);
        for (int i = 0; i < carried; i++)
        {
            var stone = part("CarriedStone" + i, carriage.Node, PrimitiveShape.Box, look.colours[i % look.colours.Length], seats[i], new Vector3(0.42f, 0.26f, 0.32f));
            stone.Node.LocalRotation = EulerMath.FromEuler(new Vector3(0f, i * 23f, 0f));
            load.Add(stone.Object.AddComponent<CarriedStone>());
        }

        var pile = node("StonePile", parent, PILE);
        var sample = part("SampleStone", pile.Node, PrimitiveShape.Box, look.colours[0], Vector3.Zero, new Vector3(0.56f, 0.3f, 0.38f), shadow: true);
        sample.Object.SetActive(false);
        var stackPoint = node("StackPoint", pile.Node, new Vector3(0.7f, 0.5f, -0.6f));
        var pickUp = pile.AddComponent<BoxCollider>();
        pickUp.IsTrigger = true;
        pickUp.Size = new Vector3(2.4f, 2f, 1.8f);
        pickUp.Center = new Vector3(0.7f, 1f, -0.6f);
        var stack = pile.AddComponent<QuarryStackController>();
        stack._parentBuilding = quarry;

        var animator = parent.Object.AddComponent<QuarryAnimator>();
        animator._carriage = carriage;
        animator.startPoint = start.Node;
        animator.endPoint = end.Node;
        animator._sampleStone = sample.Object;
        animator._stackPoint = stackPoint.Node;
        animator._stackSize = new Vector3(look.stackSize[0], look.stackSize[1], look.stackSize[2]);
        animator._stoneMaterials = look.colours;
        animator._carriageStones = load.ToArray();

        var label = node("StorageText", parent.Parent ?? parent, new Vector3(0f, 4.3f, 0f));
        var text = label.AddComponent<Text3D>();
        text.Size = 0.85f;
        text.MinScreenHeight = Text3D.ReadableScreenHeight;
        text.Color = LABEL;
        quarry._currentStorageText = text;
        quarry._animation = animator;
        return animator;
    }

    // A stepped cliff with freshly cut faces, behind the loading end of the rails.
    private static void buildFace(SceneNode parent)
    {
        part("RockBack", parent, PrimitiveShape.Box, ROCK_DARK, new Vector3(-2.4f, 1.5f, 3.2f), new Vector3(3.6f, 3f, 1.4f), shadow: true);
        part("RockLeft", parent, PrimitiveShape.Box, ROCK, new Vector3(-3.7f, 1.1f, 2.2f), new Vector3(1.2f, 2.2f, 1.8f), shadow: true);
        part("RockStep", parent, PrimitiveShape.Box, ROCK, new Vector3(-1.2f, 0.8f, 2.7f), new Vector3(1.6f, 1.6f, 1.0f), shadow: true);
        part("CutFace", parent, PrimitiveShape.Box, ROCK_CUT, new Vector3(-2.3f, 1.2f, 2.48f), new Vector3(1.4f, 1.6f, 0.05f));
        part("CutTop", parent, PrimitiveShape.Box, ROCK_CUT, new Vector3(-1.2f, 1.61f, 2.7f), new Vector3(1.5f, 0.04f, 0.9f));
        part("Boulder", parent, PrimitiveShape.Sphere, ROCK, new Vector3(-3.6f, 0.35f, 0.9f), new Vector3(0.9f, 0.7f, 0.8f), shadow: true);
        part("Pick", parent, PrimitiveShape.Box, TIMBER, new Vector3(-3.2f, 0.5f, 1.2f), new Vector3(0.08f, 1.0f, 0.08f), new Vector3(0f, 0f, 25f));
        part("PickHead", parent, PrimitiveShape.Box, IRON, new Vector3(-3.0f, 0.95f, 1.2f), new Vector3(0.5f, 0.08f, 0.08f), new Vector3(0f, 0f, 25f));
    }

    // Marked ground, a first heap, the rails, the face: each shown on top of the ones before.
    private static SceneObject[] buildStages(SceneNode site)
    {
        var stages = new SceneObject[4];
        stages[0] = node("Stage0_Marked", site, Vector3.Zero);
        part("Dirt", stages[0].Node, PrimitiveShape.Plane, GRAVEL, new Vector3(-0.6f, 0.02f, 1.0f), new Vector3(6.5f, 1f, 4.5f));
        stages[1] = node("Stage1_Heap", site, Vector3.Zero);
        part("Heap", stages[1].Node, PrimitiveShape.Sphere, ROCK, new Vector3(-2.2f, 0.4f, 2.6f), new Vector3(2.2f, 0.9f, 1.4f), shadow: true);
        stages[2] = node("Stage2_Rails", site, Vector3.Zero);
        part("Rail", stages[2].Node, PrimitiveShape.Box, IRON, new Vector3(-0.7f, 0.06f, 1.5f), new Vector3(3.6f, 0.08f, 0.07f));
        stages[3] = node("Stage3_Face", site, Vector3.Zero);
        part("Face", stages[3].Node, PrimitiveShape.Box, ROCK_DARK, new Vector3(-2.4f, 1.0f, 3.0f), new Vector3(3.2f, 2f, 1.2f), shadow: true);
        foreach (var s in stages) s.SetActive(false);
        return stages;
    }

    /// <summary>
    /// The quarry popup on <paramref name="popupCanvas"/>, added to the popup manager as "quarry".
    /// </summary>
    public static QuarryPopup popup(SceneNode popupCanvas, PopupManager popups, QuarryLook? look = null)
    {
        string requiredLevelTemplate = (look ?? QuarryLook.shipped()).requiredLevelText;
        var w = PopupWindows.window(popupCanvas, "QuarryPopup", modal: false, new Vector2(900, 960), Texts.get(TextKeys.QUARRY_TITLE), "stone", PopupWindows.GOLD);
        var popup = w.root.AddComponent<QuarryPopup>();
        popup.animContainer = w.panel.Rect.Node;
        popup._titleText = w.title;
        popup._requiredLevelTemplate = requiredLevelTemplate;
        PopupWindows.sitLow(w);
        w.body.Text = "";
        w.body.Object.SetActive(false);

        popup.capacityText = statRow(w.panel, Texts.get(TextKeys.QUARRY_CAPACITY), "stone", -300f, out popup.nextCapacityIncText);
        popup.perMinText = statRow(w.panel, Texts.get(TextKeys.QUARRY_PER_MINUTE), "stone", -410f, out popup.nextPerMinIncText);
        popup.nextLevelText = UIBuilder.Text(w.panel.Rect.Node, "NextLevel", AppUtility.levelText(2), new Vector2(0.5f, 1f), new Vector2(600, 70), 50f, PopupWindows.INK, new Vector2(0f, -510f));
        popup.nextLevelText.Bold = true;

        var required = UIBuilder.Image(w.panel.Rect.Node, "RequiredLevel", new Vector2(0.5f, 0f), new Vector2(760, 90), PopupWindows.RED.WithAlpha(0.9f), new Vector2(0f, 248f));
        required.Shape = ImageShape.RoundedRectangle;
        required.RaycastTarget = false;
        var lockIcon = UIBuilder.Image(required.Rect.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(60, 60), Color.White, new Vector2(50f, 0f));
        lockIcon.Icon = "lock";
        lockIcon.RaycastTarget = false;
        popup._requiredLevelText = UIBuilder.Text(required.Rect.Node, "Text", "", new Vector2(0.5f), new Vector2(640, 80), 38f, Color.White, new Vector2(30f, 0f));
        popup._requiredLevelText.Bold = true;
        popup._requiredImage = required.Object;
        popup._panel = w.panel.Rect;
        popup._requiredBand = REQUIRED_BAND;

        var upgrade = PopupWindows.button(w.panel, "UpgradeButton", "", PopupWindows.GREEN, new Vector2(-200f, 90f), new Vector2(360, 140));
        popup.coinForUpgradeText = PopupWindows.price(upgrade.Object.Node, "coin", Color.White);
        upgrade.Object.AddComponent<UpgradeButton>();
        upgrade.OnClick.AddListener(popup.onClick_upgrade);
        popup.upgradeButton = upgrade;

        var advert = PopupWindows.button(w.panel, "WatchAdButton", Texts.get(TextKeys.QUARRY_FREE), PopupWindows.BLUE, new Vector2(200f, 90f), new Vector2(360, 140));
        advert.OnClick.AddListener(popup.onClick_UpgradeWithAd);
        popup._watchAdButton = advert;

        var close = UIBuilder.Button(w.panel.Rect.Node, "CloseButton", "", new Vector2(1f, 1f), new Vector2(96, 96), PopupWindows.RED, new Vector2(-20, -20));
        var cross = UIBuilder.Image(close.Object.Node, "Icon", new Vector2(0.5f), new Vector2(60, 60), Color.White);
        cross.Icon = "close";
        cross.RaycastTarget = false;
        close.OnClick.AddListener(() => popup.Hide(true));

        popups.addPopup(PopupID.Quarry, popup);
        return popup;
    }

    // "Capacity   24  (+6)": a caption on the left, the value and the next level's gain on the right.
    /// <summary>The room the required-level banner takes; the popup is that much shorter while the banner is away.</summary>
    public const float REQUIRED_BAND = 110f;

    // Caption on the left; the icon right before its number, then what the next level adds.
    // Each piece is placed by the edge it is anchored at.
    private static TextLabel statRow(Image panel, string caption, string icon, float fromTop, out TextLabel? gain)
    {
        var row = UIBuilder.Image(panel.Rect.Node, caption + "Row", new Vector2(0.5f, 1f), new Vector2(760, 92), PopupWindows.FRAME.WithAlpha(0.12f), new Vector2(0f, fromTop));
        row.Shape = ImageShape.RoundedRectangle;
        row.RaycastTarget = false;
        var label = UIBuilder.Text(row.Rect.Node, "Caption", caption, new Vector2(0f, 0.5f), new Vector2(300, 80), 42f, PopupWindows.INK, new Vector2(40f, 0f));
        label.Alignment = TextAlignment.Left;
        var iconImage = UIBuilder.Image(row.Rect.Node, "Icon", new Vector2(1f, 0.5f), new Vector2(60, 60), Color.White, new Vector2(-235f, 0f));
        iconImage.Icon = icon;
        iconImage.RaycastTarget = false;
        var value = UIBuilder.Text(row.Rect.Node, "Value", "", new Vector2(1f, 0.5f), new Vector2(150, 80), 48f, PopupWindows.INK, new Vector2(-75f, 0f));
        value.Bold = true;
        value.Alignment = TextAlignment.Left;
        gain = UIBuilder.Text(row.Rect.Node, "Gain", "", new Vector2(1f, 0.5f), new Vector2(100, 80), 40f, PopupWindows.GREEN, new Vector2(-10f, 0f));
        gain.Bold = true;
        return value;
    }
}

/// <summary>
/// A look at the quarry alone ("--scene _QuarryProbe"): a finished level-1 quarry
/// holding 12 of 24 stones, its popup open, and the carriage held half-way to the pile.
/// </summary>
public static class QuarryProbeScene
{
    public const string SCENE_NAME = "_QuarryProbe";
    /// <summary>The same at level 10 under a level-1 headquarters: the paid upgrade waits for level 2.</summary>
    public const string GATED_SCENE_NAME = "_QuarryProbe_gated";

    public static void register(Runtime runtime)
    {
        runtime.Scenes.Register(SCENE_NAME, scene => build(scene, gated: false));
        runtime.Scenes.Register(GATED_SCENE_NAME, scene => build(scene, gated: true));
    }

    public static void build(Scene scene, bool gated)
    {
        var runtime = Runtime.Current;
        var sun = new SceneObject("Sun");
        sun.Node.Rotation = EulerMath.FromEuler(new Vector3(50f, -35f, 0f));
        sun.AddComponent<DirectionalLight>().Ambient = 0.5f;
        var sky = sun.AddComponent<SkySettings>();
        sky.FogStart = 30f;
        sky.FogEnd = 120f;

        var ground = new SceneObject("Ground");
        ground.Node.LocalScale = new Vector3(80f, 1f, 80f);
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Plane;
        g.Color = Color.FromBytes(112, 150, 78);

        var camObject = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Far = 200f;
        // Looking down past the quarry, so it stands in the top of the view above the popup.
        camObject.Node.Position = new Vector3(-0.4f, 12f, -13f);
        camObject.Node.Rotation = EulerMath.FromEuler(new Vector3(48f, 0f, 0f));

        GameScreen.build(runtime);
        var db = Database.instance;
        Rules.BalanceService.give(runtime, Rules.GameDataManager.instance);
        db.inventorySO.goldCount = System.Math.Max(db.inventorySO.goldCount, 120);

        var record = db.buildingRecord("quarry") as QuarryBuildingDataSO ?? new QuarryBuildingDataSO { displayName = "Quarry", buildingType = BuildingType.Quarry };
        record.constructionCompleted = true;
        record.collectedStone = record.neededStone;
        record.level = gated ? 10 : 1;
        record.storagedStone = 12;
        if (gated && Rules.GameDataManager.instance.mainBuilding is { } hq) hq.level = 1;
        record.lastSavedTimespan = runtime.Services.WallClock.UnixSeconds;
        var quarry = build(record);

        var hero = new SceneObject("Hero") { Tag = Tags.Player };
        hero.Node.Position = new Vector3(3.0f, 0f, -1.4f);
        hero.Node.Rotation = EulerMath.FromEuler(new Vector3(0f, -60f, 0f));
        figure(hero.Node);

        var popups = PopupManager.instance;
        QuarryTemplates.popup(popups.GetPopupById(PopupID.Info)?.Node.Parent ?? PopupWindows.canvas(runtime).Node, popups);
        var probe = new SceneObject("QuarryProbe").AddComponent<Holder>();
        probe.quarry = quarry;
        probe.record = record;
    }

    private static QuarryBuilding build(QuarryBuildingDataSO record) => QuarryTemplates.build(record, new Vector3(0f, 0f, 0f));

    private static void figure(SceneNode at)
    {
        void piece(PrimitiveShape shape, Color color, Vector3 pos, Vector3 size)
        {
            var o = new SceneObject("Part");
            o.Node.SetParent(at, keepWorldPose: false);
            o.Node.LocalPosition = pos;
            o.Node.LocalScale = size;
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.Color = color;
            r.CastsBlobShadow = shape == PrimitiveShape.Capsule;
        }
        piece(PrimitiveShape.Capsule, Color.FromBytes(52, 92, 168), new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 0.9f, 0.5f));
        piece(PrimitiveShape.Sphere, Color.FromBytes(236, 188, 150), new Vector3(0f, 1.75f, 0f), new Vector3(0.42f));
        piece(PrimitiveShape.Sphere, Color.FromBytes(150, 158, 170), new Vector3(0f, 1.86f, 0f), new Vector3(0.47f, 0.34f, 0.47f));
    }

    /// <summary>Opens the popup once the screen is up and holds the loaded carriage half-way along the rails.</summary>
    public sealed class Holder : Component
    {
        public QuarryBuilding? quarry;
        public QuarryBuildingDataSO? record;
        private bool _held;

        protected override void OnStart() => PopupManager.instance.Show(PopupID.Quarry, new object?[] { record });

        protected override void OnUpdate()
        {
            if (_held || quarry?._animation is not { } animator || animator._carriage is not { } carriage) return;
            if (animator.startPoint is null || animator.endPoint is null) return;
            float from = animator.endPoint.Position.X, to = animator.startPoint.Position.X;
            float x = carriage.Node.Position.X;
            // A fast window may take few game seconds for its frames: hold wherever it is by then.
            if ((x - from) / (to - from) < 0.5f && Runtime.Clock.FrameCount < 100) return;
            _held = true;
            carriage.Node.KillTweens();
            carriage.Node.Position = Vector3.Lerp(animator.endPoint.Position, animator.startPoint.Position, 0.5f);
        }
    }
}
