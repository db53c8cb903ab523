using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Models;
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
    public static QuarryBuilding build(QuarryBuildingDataSO record, Vector3 position, QuarryLook? look = null, ModelKit? models = null)
    {
        look ??= QuarryLook.shipped();
        models ??= GameModels.shipped();
        var label = models.Palette["LABEL"];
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
            text.Color = label;
            quarry._textMesh = text;

            var site = node("Construction", root.Node, Vector3.Zero);
            var construction = site.AddComponent<Construction>();
            construction._processes = buildStages(site.Node, models);
            // The same reveal beam and stage dust as every other site.
            construction._vfxDust = VillageTemplates.dust(site.Node, Vector3.Zero, models.Palette["DUST"], 3f);
            construction._vfxVerticalLight = VillageTemplates.beam(site.Node, 5f);
            quarry._construction = construction;

            var finished = node("Finished", root.Node, Vector3.Zero);
            buildFinished(finished.Node, quarry, look, models);
            finished.SetActive(false);
            construction.attachedBuilding = finished;
            return quarry;
        });
    }

    /// <summary>
    /// The finished quarry under <paramref name="parent"/>, wired into <paramref name="quarry"/>:
    /// rock face, rails, carriage with its stones, the pile with its pick-up volume, and the storage label.
    /// </summary>
    public static QuarryAnimator buildFinished(SceneNode parent, QuarryBuilding quarry, QuarryLook? look = null, ModelKit? models = null)
    {
        look ??= QuarryLook.shipped();
        models ??= GameModels.shipped();
        // Gravel, the rock face and the rails from the face to the pile.
        models.BuildInto("quarry_yard", parent);
        var start = node("StartPoint", parent, CARRIAGE_UNLOADING);
        var end = node("EndPoint", parent, CARRIAGE_LOADING);

        var carriage = node("Carriage", parent, CARRIAGE_LOADING);
        models.BuildInto("quarry_carriage", carriage.Node);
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

        var storage = node("StorageText", parent.Parent ?? parent, new Vector3(0f, 4.3f, 0f));
        var text = storage.AddComponent<Text3D>();
        text.Size = 0.85f;
        text.MinScreenHeight = Text3D.ReadableScreenHeight;
        text.Color = models.Palette["LABEL"];
        quarry._currentStorageText = text;
        quarry._animation = animator;
        return animator;
    }

    private static readonly string[] STAGES = { "quarry_site_marked", "quarry_site_heap", "quarry_site_rails", "quarry_site_face" };
    private static readonly string[] STAGE_NAMES = { "Stage0_Marked", "Stage1_Heap", "Stage2_Rails", "Stage3_Face" };

    // Marked ground, a first heap, the rails, the face: each shown on top of the ones before.
    private static SceneObject[] buildStages(SceneNode site, ModelKit models)
    {
        var stages = new SceneObject[STAGES.Length];
        for (int i = 0; i < stages.Length; i++)
        {
            stages[i] = node(STAGE_NAMES[i], site, Vector3.Zero);
            models.BuildInto(STAGES[i], stages[i].Node);
            stages[i].SetActive(false);
        }
        return stages;
    }

    /// <summary>
    /// The quarry popup on <paramref name="popupCanvas"/>, added to the popup manager as "quarry".
    /// </summary>
    public static QuarryPopup popup(SceneNode popupCanvas, PopupManager popups, QuarryLook? look = null)
    {
        var w = PopupWindows.window(popupCanvas, "QuarryPopup", modal: false, new Vector2(900, 960), TextKeys.QUARRY_TITLE, "stone", PopupWindows.GOLD);
        var popup = w.root.AddComponent<QuarryPopup>();
        popup.animContainer = w.panel.Rect.Node;
        popup._titleText = w.title;
        popup._requiredLevelTemplate = TextKeys.QUARRY_REQUIRED_LEVEL;
        PopupWindows.sitLow(w);
        w.body.Text = "";
        w.body.Object.SetActive(false);

        popup.capacityText = statRow(w.panel, TextKeys.QUARRY_CAPACITY, "stone", -300f, out popup.nextCapacityIncText);
        popup.perMinText = statRow(w.panel, TextKeys.QUARRY_PER_MINUTE, "stone", -410f, out popup.nextPerMinIncText);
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

        var advert = PopupWindows.button(w.panel, "WatchAdButton", TextKeys.QUARRY_FREE, PopupWindows.BLUE, new Vector2(200f, 90f), new Vector2(360, 140));
        advert.OnClick.AddListener(popup.onClick_UpgradeWithAd);
        WatchAdButton.attach(advert);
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
    // A popup's stat row: caption on the left, the icon right before its number, then what
    // the next level adds. Each piece is placed by the edge it is anchored at.
    internal static TextLabel statRow(Image panel, string caption, string icon, float fromTop, out TextLabel? gain)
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
