using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Feedback;
using Fjordheim.Persistence;
using Fjordheim.UI;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// What the painter found while the fit check looked: every text wider or taller than
/// the rectangle it was given, in the font the player sees.
/// </summary>
public sealed class TextFit
{
    /// <summary>The running check, or null (the usual case: painting measures nothing).</summary>
    public static TextFit? Active { get; set; }

    // Outlines and the bold double-strike reach a pixel or two past the glyphs; that is no overflow.
    private const float SLACK = 2f;

    /// <summary>What is on screen now ("de settings"), or null between two looks.</summary>
    public string? Looking { get; set; }
    public List<string> Faults { get; } = new();
    public int Measured { get; private set; }
    public bool Finished { get; set; }
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public void Check(in UIDrawItem item, Vector2 size)
    {
        if (Looking is null || item.Source is not TextLabel label) return;
        Measured++;
        var r = item.Rect;
        bool wide = size.X > r.Width + SLACK, tall = size.Y > r.Height + SLACK;
        if (!wide && !tall) return;
        var fault = $"{Looking}: {pathOf(label)} \"{item.Text.Replace("\n", "\\n")}\" is {size.X:F0} × {size.Y:F0} px in a {r.Width:F0} × {r.Height:F0} px box";
        // The same label in the same language overflows in every popup it shows under: once is enough.
        if (_seen.Add(Looking.Split(' ')[0] + pathOf(label) + item.Text)) Faults.Add(fault);
    }

    private static string pathOf(Component c)
    {
        var names = new List<string>();
        for (var n = c.Object.Node; n is not null; n = n.Parent) names.Add(n.Object.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}

/// <summary>
/// The home village with every popup opened in turn in every shipped language, each
/// looked at once it has finished opening ("--check-texts" runs it).
/// </summary>
public static class TextFitProbe
{
    public const string SCENE = "_TextFitProbe";
    /// <summary>The village with the headquarters popup open, to look at it in a language ("--scene _HeadquartersProbe --lang de").</summary>
    public const string HEADQUARTERS_PROBE = "_HeadquartersProbe";

    public static void register(Runtime runtime)
    {
        runtime.Scenes.Register(SCENE, scene =>
        {
            // The check runs on a data folder of its own.
            standUp(scene);
            new SceneObject("TextFitRunner").AddComponent<Runner>();
        });
        runtime.Scenes.Register(HEADQUARTERS_PROBE, scene =>
        {
            standUp(scene);
            new SceneObject("HeadquartersOpener").AddComponent<HeadquartersOpener>();
        });
    }

    // The real village, with the headquarters and the quarry standing so their popups open.
    private static void standUp(Scene scene)
    {
        foreach (var key in new[] { "hq", "quarry" })
            if (Database.instance.buildingRecord(key) is { } b) { b.constructionCompleted = true; b.collectedStone = b.neededStone; }
        HomeSceneBuilder.build(scene);
    }

    public sealed class HeadquartersOpener : Component
    {
        protected override void OnStart() => PopupManager.instance.Show(PopupID.Headquarters, new object?[] { Database.instance.buildingRecord("hq") });
    }

    /// <summary>The popups with what they show; the building card once per building.</summary>
    private static List<(string name, Action show)> cases(Runtime runtime)
    {
        var popups = PopupManager.instance;
        var db = Database.instance;
        var list = new List<(string, Action)>
        {
            ("info", () => popups.Show(PopupID.Info, new object?[] { Texts.get(TextKeys.MILITARY_LOSSES) })),
            ("village_progress died", () => popups.Show(PopupID.VillageProgress, new object?[] { false })),
            ("village_progress completed", () => popups.Show(PopupID.VillageProgress, new object?[] { true })),
            ("settings", () => popups.Show(PopupID.Settings)),
            ("headquarters", () => popups.Show(PopupID.Headquarters, new object?[] { db.buildingRecord("hq") })),
            ("quarry", () => popups.Show(PopupID.Quarry, new object?[] { db.buildingRecord("quarry") })),
            ("shop", () => { db.inventorySO.stoneCount = 123_456; popups.Show(PopupID.Shop, new object?[] { db.buildingRecord("shop") }); }),
            ("shop without stone", () => { db.inventorySO.stoneCount = 0; popups.Show(PopupID.Shop, new object?[] { db.buildingRecord("shop") }); }),
            ("backpack", () => runtime.FindFirst<UIGameCanvas>()?.onClick_BackPack()),
            ("cannon_tower", () => popups.Show(PopupID.CannonTower, new object?[] { db.buildingRecord("tower1") })),
            ("millitary", () => popups.Show(PopupID.Millitary, new object?[] { db.buildingRecord("barracks") })),
            ("health", () => { db.inventorySO.soldierLossInWar = 7; popups.Show(PopupID.Hospital, new object?[] { db.buildingRecord("hospital") }); }),
            ("health without losses", () => { db.inventorySO.soldierLossInWar = 0; popups.Show(PopupID.Hospital, new object?[] { db.buildingRecord("hospital") }); }),
            ("info merge refund", () => popups.Show(PopupID.Info, new object?[] { Texts.format(TextKeys.MERGE_REFUNDED, "999.99K") })),
            // The longest titles the rows and the card can get: the top of each chain.
            ("blacksmith legendary", () => { wearLegendary(runtime, db); popups.Show(PopupID.Blacksmith, new object?[] { db.buildingRecord("blacksmith") }); }),
            ("blacksmith nothing worn", () => { wearNothing(db); popups.Show(PopupID.Blacksmith, new object?[] { db.buildingRecord("blacksmith") }); }),
            ("item_info legendary", () => popups.Show(PopupID.ItemInfo, new object?[] { Fjordheim.Persistence.InventoryItem.create(999, legendary(runtime, Fjordheim.Persistence.EquipItemType.Helmet)) })),
        };
        foreach (var b in db.buildingRecords)
        {
            var record = b;
            list.Add(("building_info " + Texts.get(record.displayName), () => popups.Show(PopupID.BuildingInfo, new object?[] { record })));
        }
        return list;
    }

    private static Fjordheim.Items.EquipItemSO? legendary(Runtime runtime, Fjordheim.Persistence.EquipItemType type) =>
        GameContent.of(runtime).items.equipItems.Find(t => t.type == type && t.rarity == Fjordheim.Items.Rarity.Legendary);

    private static void wearLegendary(Runtime runtime, Database db)
    {
        var pack = db.backPackSO;
        foreach (var (slot, type) in new[] { (pack.equipedWeaponItem, Fjordheim.Persistence.EquipItemType.Sword), (pack.equipedShieldItem, Fjordheim.Persistence.EquipItemType.Shield), (pack.equipedHelmetItem, Fjordheim.Persistence.EquipItemType.Helmet) })
            slot.inventoryItem = Fjordheim.Persistence.InventoryItem.create(99, legendary(runtime, type));
    }

    private static void wearNothing(Database db)
    {
        var pack = db.backPackSO;
        pack.equipedWeaponItem.inventoryItem = null;
        pack.equipedShieldItem.inventoryItem = null;
        pack.equipedHelmetItem.inventoryItem = null;
    }

    public sealed class Runner : Component
    {
        // Longer than any popup's opening (a quarter to a third of a second).
        private const float SETTLE = 0.6f;
        private List<TextTable> _languages = new();
        private List<(string name, Action show)> _cases = new();
        private int _language, _case = -1;
        private float _wait;

        protected override void OnStart()
        {
            _languages = GameContent.of(Runtime).languages.tables;
            _cases = cases(Runtime);
        }

        protected override void OnUpdate()
        {
            var fit = TextFit.Active;
            if (fit is null || fit.Finished) return;
            fit.Looking = null;
            _wait -= Runtime.Clock.Delta;
            if (_wait > 0f) return;
            if (_case >= 0 && !_looked)
            {
                // This frame's picture is the one the painter measures.
                fit.Looking = _languages[_language].code + " " + _cases[_case].name;
                _looked = true;
                return;
            }
            foreach (var open in PopupManager.instance.activePopups.ToArray()) open.Hide(true);
            if (Runtime.FindFirst<Fjordheim.UI.BackPack.BackPackController>() is { isOpen: true } backpack) backpack.onClick_Close();
            _case++;
            if (_case >= _cases.Count)
            {
                _case = 0;
                _language++;
                if (_language >= _languages.Count)
                {
                    fit.Finished = true;
                    Runtime.Quit();
                    return;
                }
            }
            Localization.use(Runtime, _languages[_language]);
            _cases[_case].show();
            _looked = false;
            _wait = SETTLE;
        }

        private bool _looked;
    }
}
