using System;
using System.Collections.Generic;
using System.Linq;
using Fjordheim.Engine.Content;
using Fjordheim.Feedback;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.UI;
using Fjordheim.Village;

namespace Fjordheim.Content;

/// <summary>
/// The rules that hold across the content files, as named sets; each set skips
/// the sections that failed to read (their own faults already say why). A new
/// rule set is one more entry of <see cref="SETS"/>.
/// </summary>
public static class GameContentRules
{
    /// <summary>Adds faults with the line of the field, looked up in the file's positions.</summary>
    public sealed class Sink(ContentStore store, ContentFaults faults)
    {
        /// <summary>For rule sets that collect into a fault list themselves.</summary>
        public ContentFaults all => faults;

        public void fault(string file, string path, string message) => faults.Add(file, path, message, store.LineOf(file, path));
    }

    public static readonly IReadOnlyList<(string name, Action<GameContent, Sink> rule)> SETS = new (string, Action<GameContent, Sink>)[]
    {
        ("village", village),
        ("saves", saves),
        ("village and saves agree", orderAndSaves),
        ("models", models),
        ("opponents clear of the rocks", opponentsClearOfRocks),
        ("shop pool", shopPool),
        ("haptics", haptics),
        ("texts", texts),
        ("tutorial", tutorial),
        ("battle", battle),
        ("enemy villages", villageLayouts),
        ("items", items),
        ("backpack screen", backpackScreen),
        ("creatures", creatures),
        ("raids", raids),
    };

    /// <summary>Every item the backpack may hold needs a cell: the screen rewrites the list from its cells.</summary>
    private static void backpackScreen(GameContent c, Sink s)
    {
        if (c.backpack is null || c.items is null) return;
        if (c.backpack.cellCount < c.items.maxItemCapacity)
            s.fault(UI.BackPack.BackPackScreenSO.FILE, "cellCount",
                $"{c.backpack.cellCount} cells for a backpack of {c.items.maxItemCapacity} items ({Items.EquipItemListSO.FILE} maxItemCapacity); the items past the last cell could not be shown or moved");
    }

    /// <summary>
    /// The creatures and their packs: each kind's figure and clips exist, no kind
    /// outruns the hero (he must always be able to get away), and no pack can reach a
    /// building place or the training dummy from its spot (nor the hero's start, for a pack there from the start).
    /// </summary>
    private static void creatures(GameContent c, Sink s)
    {
        if (c.creatures is not { } set) return;
        const string file = Enemies.CreatureContent.FILE;
        foreach (var (field, message) in set.check(c.store)) s.fault(file, field, message);
        for (int i = 0; i < set.creatures.Count; i++)
        {
            var k = set.creatures[i];
            if (c.figures is not null && !c.figures.Contains(k.figure)) s.fault(file, $"creatures[{i}].figure", $"there is no figure '{k.figure}' in {GameModels.FIGURES_FILE}");
            if (set.clips.TryGetValue(k.animation, out var clips))
            {
                foreach (var p in new[] { Enemies.CreatureState.TRIGGER_IDLE, Enemies.CreatureState.TRIGGER_DEATH, Enemies.CreatureState.BOOL_WALK, Enemies.CreatureState.BOOL_ATTACK })
                    if (!clips.Parameters.Exists(x => x.Name == p)) s.fault(file, $"creatures[{i}].animation", $"{k.animation} has no parameter '{p}'");
                if (!clips.Layers.Exists(l => l.States.Exists(st => st.Name == Enemies.CeratureAttackState.ATTACK_STATE)))
                    s.fault(file, $"creatures[{i}].animation", $"{k.animation} has no state '{Enemies.CeratureAttackState.ATTACK_STATE}'");
            }
            if (c.hero is not null && k.rushSpeed >= c.hero.movementSpeed)
                s.fault(file, $"creatures[{i}].rushSpeed", $"{k.rushSpeed} is not below the hero's speed {c.hero.movementSpeed}: he could never get away");
        }
        if (c.village is null) return;
        var layout = c.village.layout;
        var places = new List<(string name, float x, float z)>();
        foreach (var b in layout.buildingPositions) if (b.pos.Length >= 3) places.Add(("the " + b.buildingType + " place", b.pos[0], b.pos[2]));
        foreach (var t in layout.towerPositions) if (t.Length >= 3) places.Add(("a tower place", t[0], t[2]));
        if (layout.trainingDummy.Length >= 3) places.Add(("the training dummy", layout.trainingDummy[0], layout.trainingDummy[2]));
        for (int i = 0; i < set.packs.Count; i++)
        {
            var pack = set.packs[i];
            if (pack.pos.Length < 3) continue;
            // The first minutes are a new player's: a pack there from the start must keep off where he begins too.
            var near = pack.minProgress == 0 && layout.heroStart.Length >= 3
                ? [.. places, ("the hero's start", layout.heroStart[0], layout.heroStart[2])]
                : places;
            // Its creatures patrol round the spot and see as far as their view; a pack that sees
            // a building place from home would fall on a new player building there.
            float reach = 0f;
            foreach (var m in pack.creatures)
                if (set.creature(m.creature) is { } k) reach = MathF.Max(reach, k.patrolRange + k.viewRadius);
            foreach (var (name, x, z) in near)
            {
                float d = MathF.Sqrt((pack.pos[0] - x) * (pack.pos[0] - x) + (pack.pos[2] - z) * (pack.pos[2] - z));
                if (d <= reach + PACK_CLEARANCE)
                    s.fault(file, $"packs[{i}].pos", $"{d:0.#} m from {name}: a pack must keep more than {reach + PACK_CLEARANCE:0.#} m (its patrol range, view radius and {PACK_CLEARANCE:0} m) from it");
            }
        }
    }

    /// <summary>Room between what a pack can see from its patrol and a place the player works at.</summary>
    public const float PACK_CLEARANCE = 5f;

    private static void raids(GameContent c, Sink s)
    {
        if (c.raids is null) return;
        foreach (var (field, message) in c.raids.check()) s.fault(Combat.RaidSettingsSO.FILE, field, message);
    }

    private static void items(GameContent c, Sink s)
    {
        if (c.items is null) return;
        foreach (var (field, message) in c.items.check()) s.fault(Items.EquipItemListSO.FILE, field, message);
        if (c.models is null) return;
        // Every item is worn as its own look; one without a model would leave the hero bare-handed.
        for (int i = 0; i < c.items.equipItems.Count; i++)
        {
            var t = c.items.equipItems[i];
            if (t is null || t.type == EquipItemType.None) continue;
            string key = Items.EquipmentModels.modelKey(t.type, t.itemModelId);
            if (!c.models.Contains(key))
                s.fault(Items.EquipItemListSO.FILE, $"equipItems[{i}].itemModelId", $"there is no model '{key}' under content/{Engine.Models.ModelKit.FOLDER}/ for the {t.title}");
        }
    }

    /// <summary>The haptic names the game asks for; the table must list each.</summary>
    public static readonly string[] HAPTIC_NAMES =
        { "click", "collect", "mining", "get_damage", "get_stone", "building_completed", "upgrade", "buy_shop" };

    /// <summary>The wave table and the number of villages.</summary>
    private static void battle(GameContent c, Sink s)
    {
        if (c.waves is not null)
            foreach (var (field, message) in c.waves.check()) s.fault(Enemies.VillageWaveSO.FILE, field, message);
        if (c.battle is not null && c.battle.totalVillageCount < 1)
            s.fault(Enemies.BattleSettingsSO.FILE, "totalVillageCount", "there must be at least one enemy village");
    }

    // Each village is checked on its own, so they are checked side by side: the walking plans take the time.
    private static void villageLayouts(GameContent c, Sink s)
    {
        var found = new List<(string file, string field, string message)>[c.villages.Count];
        System.Threading.Tasks.Parallel.For(0, c.villages.Count, i =>
        {
            var mine = found[i] = new();
            VillageLayoutRules.check(c.villages[i], c.models, (file, field, message) => mine.Add((file, field, message)));
        });
        // A fault of an archetype shows in each of its villages: say it once.
        var said = new HashSet<(string, string, string)>();
        foreach (var list in found)
            foreach (var fault in list)
                if (said.Add(fault)) s.fault(fault.file, fault.field, fault.message);
    }

    private static void village(GameContent c, Sink s)
    {
        if (c.village is null) return;
        foreach (var (file, field, message) in c.village.check()) s.fault(file, field, message);
        // A dead hero keeps 1 HP at the hospital, and a raid needs defenders: both come before the portal.
        var order = c.village.order.buildingOrders;
        int portal = order.FindIndex(e => e.buildingType == nameof(BuildingType.Portal));
        if (portal < 0) return;
        foreach (var before in new[] { BuildingType.Hospital, BuildingType.Barracks })
        {
            int i = order.FindIndex(e => e.buildingType == before.ToString());
            if (i > portal) s.fault(VillageContent.ORDER_FILE, $"buildingOrders[{i}].buildingType", $"the {before} must come before the portal (entry {portal})");
        }
    }

    private static void saves(GameContent c, Sink s)
    {
        if (c.saves is null) return;
        SaveCatalog.check(c.saves, s.fault);
    }

    // The order finds its records by key; the save list only names the files, so their orders are free.
    private static void orderAndSaves(GameContent c, Sink s)
    {
        if (c.village is null || c.saves is null) return;
        var rows = new Dictionary<string, SaveCatalog.BuildingContent>(StringComparer.Ordinal);
        foreach (var r in c.saves.buildings) rows.TryAdd(r.key, r);
        var listed = new HashSet<string>(c.saves.list.saveData.Where(k => k.StartsWith(SaveCatalog.BUILDING_PREFIX, StringComparison.Ordinal))
            .Select(k => k[SaveCatalog.BUILDING_PREFIX.Length..]), StringComparer.Ordinal);
        var ordered = new HashSet<string>(StringComparer.Ordinal);
        var order = c.village.order.buildingOrders;
        for (int i = 0; i < order.Count; i++)
        {
            var e = order[i];
            ordered.Add(e.key);
            string at = $"buildingOrders[{i}]";
            if (!rows.TryGetValue(e.key, out var row))
                s.fault(VillageContent.ORDER_FILE, at + ".key", $"no building '{e.key}' in {SaveCatalog.BUILDINGS_FILE}");
            else if (row.buildingType != e.buildingType)
                s.fault(VillageContent.ORDER_FILE, at + ".buildingType", $"'{e.buildingType}' but {SaveCatalog.BUILDINGS_FILE} says '{row.buildingType}' for '{e.key}'");
            // A tower is built from its wall's bricks; a record asking for another count would show a wrong counter elsewhere.
            else if (BuildingKinds.tryParse(e.buildingType, out var type) && BuildingKinds.of(type).ownSite
                && (e.tower ?? new VillageContent.TowerDesign()).stonesNeeded is var bricks && row.neededStone != bricks)
                s.fault(SaveCatalog.BUILDINGS_FILE, e.key, $"'{e.key}' needs {row.neededStone} stones, but its wall in {VillageContent.ORDER_FILE} has {bricks} bricks");
            if (!listed.Contains(e.key))
                s.fault(VillageContent.ORDER_FILE, at + ".key", $"'{e.key}' has no record in {SaveCatalog.SAVE_LIST_FILE} (add \"building:{e.key}\" at its end)");
        }
        var list = c.saves.list.saveData;
        for (int i = 0; i < list.Count; i++)
            if (list[i].StartsWith(SaveCatalog.BUILDING_PREFIX, StringComparison.Ordinal) && !ordered.Contains(list[i][SaveCatalog.BUILDING_PREFIX.Length..]))
                s.fault(SaveCatalog.SAVE_LIST_FILE, $"saveData[{i}]", $"'{list[i]}' is in no building order of {VillageContent.ORDER_FILE}");
    }

    // Styles, castles and decorations name models of the kit.
    private static void models(GameContent c, Sink s)
    {
        if (c.village is null || c.models is null) return;
        VillageSceneBuilder.checkModels(c.village, c.models, s.all, VillageContent.LAYOUT_FILE, c.store);
        // Gold can fall in any scene, long after start-up: a missing coin model must stop the check, not a fight.
        foreach (var key in CoinTemplates.MODELS)
            if (!c.models.Contains(key)) s.fault(CoinTemplates.MODEL_FILE, "models", $"the model '{key}' is missing");
    }

    // A dummy counts as an opponent: within the hero's detector it turns him from mining to fighting.
    private static void opponentsClearOfRocks(GameContent c, Sink s)
    {
        if (c.village is null || c.hero is null) return;
        var layout = c.village.layout;
        // The hero mines from any side of a rock, up to its radius away from its middle.
        float clear = c.hero.fow.viewRadius + c.hero.mine.rockRadius;
        var d = layout.trainingDummy;
        if (d.Length < 3) return;
        for (int i = 0; i < layout.mineBlocks.Count; i++)
        {
            var m = layout.mineBlocks[i];
            if (m.Length < 2) { s.fault(VillageContent.LAYOUT_FILE, $"mineBlocks[{i}]", "a rock needs x and z"); continue; }
            float dx = m[0] - d[0], dz = m[1] - d[2];
            float distance = MathF.Sqrt(dx * dx + dz * dz);
            if (distance <= clear)
                s.fault(VillageContent.LAYOUT_FILE, "trainingDummy",
                    $"{distance:0.##} m from rock {i}: opponents must stand more than {clear:0.##} m (the hero's detector plus a rock's radius) from every rock");
        }
    }

    // The advert band reads the Unique offer and every sequence needs one better than Bad;
    // a min of 0 makes a free advert band.
    private static void shopPool(GameContent c, Sink s)
    {
        if (c.saves is null) return;
        var offers = c.saves.offers.potantialOffers;
        if (!offers.Any(o => o.offerType == nameof(OfferType.Unique)))
            s.fault(SaveCatalog.SHOP_OFFERS_FILE, "potantialOffers", "the pool needs a Unique offer");
        if (!offers.Any(o => o.offerType != nameof(OfferType.Bad)))
            s.fault(SaveCatalog.SHOP_OFFERS_FILE, "potantialOffers", "the pool needs an offer better than Bad");
        for (int i = 0; i < offers.Count; i++)
        {
            var o = offers[i];
            if (o.offeredStoneRange.min < 1)
                s.fault(SaveCatalog.SHOP_OFFERS_FILE, $"potantialOffers[{i}].offeredStoneRange.min", "must be 1 or more");
            if (o.offeredStoneRange.max < o.offeredStoneRange.min)
                s.fault(SaveCatalog.SHOP_OFFERS_FILE, $"potantialOffers[{i}].offeredStoneRange.max", $"{o.offeredStoneRange.max} is below the min {o.offeredStoneRange.min}");
            // A negative weight takes its share from the offers after it in the draw.
            if (!(o.pertange >= 0f) || float.IsInfinity(o.pertange))
                s.fault(SaveCatalog.SHOP_OFFERS_FILE, $"potantialOffers[{i}].pertange", $"the weight {o.pertange} must be 0 or more");
        }
        if (offers.Count > 0 && !offers.Any(o => o.pertange > 0f))
            s.fault(SaveCatalog.SHOP_OFFERS_FILE, "potantialOffers", "at least one offer needs a weight above 0");
    }

    private static void haptics(GameContent c, Sink s)
    {
        if (c.haptics is null) return;
        foreach (var name in HAPTIC_NAMES)
            if (c.haptics.findRelatedHapticItem(name) is null)
                s.fault(HapticGroupSO.CONTENT_PATH, "id", $"no row for '{name}'");
    }

    private static void texts(GameContent c, Sink s)
    {
        if (c.languages is not { } set) return;
        foreach (var (line, text) in set.badKeyRows)
            s.all.Add(TextTable.KEYS_FILE, "", $"row '{text}' has no identifier before a comma", line);
        foreach (var key in set.duplicateKeys)
            s.all.Add(TextTable.KEYS_FILE, "", $"the key '{key}' is listed twice", null);
        var used = usedTextKeys(c);
        foreach (var table in set.tables)
        {
            var file = TextTable.fileOf(table.code);
            foreach (var key in used)
                if (!table.has(key)) s.all.Add(file, "", $"no text for '{key}'", null);
            foreach (var key in TextKeys.TEMPLATES)
                if (table.has(key) && !table.get(key).Contains("{0}")) s.all.Add(file, "", $"the text of '{key}' must name its value with {{0}}", null);
            foreach (var (line, text) in table.badRows)
                s.all.Add(file, "", $"row '{text}' has no identifier before a comma", line);
            foreach (var id in table.strayIdentifiers)
                s.all.Add(file, "", $"identifier {id} is not in {TextTable.KEYS_FILE}", null);
        }
        // A key nothing shows is a translation someone keeps up for nothing.
        foreach (var key in set.keyNames.Where(k => !used.Contains(k)))
            s.all.Add(TextTable.KEYS_FILE, "", $"the key '{key}' is used by no screen", null);
    }

    /// <summary>Every key the game can show: the code's, the settings screen's, each popup's and each building's.</summary>
    public static HashSet<string> usedTextKeys(GameContent c)
    {
        var used = new HashSet<string>(TextTable.REQUIRED, StringComparer.Ordinal);
        used.UnionWith(SettingsTextsSO.KEYS);
        foreach (var step in c.tutorial?.steps ?? []) used.Add(step.text);
        foreach (var p in c.popups?.popups ?? [])
        {
            used.Add(TextKeys.popup(p.id, "title"));
            used.Add(TextKeys.popup(p.id, "button"));
            // The second button is optional: it counts where a table has it.
            var second = TextKeys.popup(p.id, "second");
            if (c.languages?.tables.Any(t => t.has(second)) == true) used.Add(second);
        }
        foreach (var b in c.saves?.buildings ?? [])
        {
            used.Add(b.displayName);
            used.Add(b.description);
        }
        return used;
    }

    private static void tutorial(GameContent c, Sink s)
    {
        if (c.tutorial is null || c.texts is null) return;
        for (int i = 0; i < c.tutorial.steps.Count; i++)
            if (!c.texts.has(c.tutorial.steps[i].text))
                s.fault(Periphery.TutorialContent.FILE, $"steps[{i}].text", $"no text '{c.tutorial.steps[i].text}' in {TextTable.KEYS_FILE}");
    }
}
