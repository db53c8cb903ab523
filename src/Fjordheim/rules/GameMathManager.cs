using System;
using System.Collections.Generic;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;
using TovikLib;

namespace Fjordheim.Rules;

/// <summary>
/// Every number of the economy and of combat: prices, quarry output, the value
/// of a mined stone, attack, armour and health of every fighter, enemy armies
/// and village rewards. Stateless over the records it is given; the curves
/// themselves are in <see cref="BalanceFormulas"/>.
/// </summary>
public sealed class GameMathManager : BaseSingleton<GameMathManager>
{
    private InventorySO? _inventory;
    private GameMathSO? _gameMathSO;
    private BackPackSO? _backPackSO;
    private IEconomySource _economy = new FixedEconomySource();
    private static readonly HashSet<int> _warnedDefinitions = new HashSet<int>();

    public InventorySO inventory => _inventory ?? throw notSet(nameof(inventory));
    public GameMathSO gameMathSO => _gameMathSO ?? throw notSet(nameof(gameMathSO));
    public BackPackSO backPackSO => _backPackSO ?? throw notSet(nameof(backPackSO));
    /// <summary>The quarry's output as the economy reports it; until then, no quarry.</summary>
    public IEconomySource economy => _economy;

    /// <summary>Hands the manager its records; they must be set before the first formula is asked.</summary>
    public void setRecords(InventorySO inventory, GameMathSO gameMathSO, BackPackSO backPackSO, IEconomySource? economy = null)
    {
        _inventory = inventory ?? throw new ArgumentNullException(nameof(inventory));
        _gameMathSO = gameMathSO ?? throw new ArgumentNullException(nameof(gameMathSO));
        _backPackSO = backPackSO ?? throw new ArgumentNullException(nameof(backPackSO));
        if (economy is not null) _economy = economy;
    }

    public void setEconomy(IEconomySource economy) => _economy = economy ?? throw new ArgumentNullException(nameof(economy));

    private static InvalidOperationException notSet(string what) =>
        new InvalidOperationException($"[GameMathManager::{what}] the record is not set; call setRecords before asking a formula.");

    /// <summary>The live manager; while a scene closes there is none, and asking for a number then is a fault of the caller.</summary>
    internal static GameMathManager current =>
        instance ?? throw new InvalidOperationException("[GameMathManager::instance] there is no balance service while the scene is closing.");

    private static GameMathSO math => current.gameMathSO;

    public static long calcWeapon(float initValue, float valueCo, float level) => BalanceFormulas.calcWeapon(initValue, valueCo, level);

    public static long calcHP(float initValue, float valueCo, float level) => BalanceFormulas.calcHP(initValue, valueCo, level);

    public static float calcArmor(float armorCo, float armorLevel) => BalanceFormulas.calcArmor(armorCo, armorLevel);

    /// <summary>The stat curves of fighter kind <paramref name="type"/>; a kind without a row is an error.</summary>
    public static CharacterStatSO charStats(AttackableType type)
    {
        var stats = math.stats;
        int i = (int)type;
        if (i < 0 || i >= stats.Count)
            throw new IndexOutOfRangeException($"[GameMathManager::charStats] no stats row for {type} ({i}): the list has {stats.Count} rows.");
        return stats[i] ?? throw new IndexOutOfRangeException($"[GameMathManager::charStats] no stats row for {type} ({i}): the row is empty.");
    }

    public static (ItemStatSO itemStats, int itemLevel) playerWeaponStats() => slotStats(current.backPackSO.equipedWeaponItem, BalanceFormulas.FALLBACK_WEAPON);

    public static (ItemStatSO itemStats, int itemLevel) playerArmorStats() => slotStats(current.backPackSO.equipedShieldItem, BalanceFormulas.FALLBACK_SHIELD);

    public static (ItemStatSO itemStats, int itemLevel) playerHpStats() => slotStats(current.backPackSO.equipedHelmetItem, BalanceFormulas.FALLBACK_HELMET);

    private static (ItemStatSO itemStats, int itemLevel) slotStats(EquipedItem? slot, ItemStatSO fallback)
    {
        InventoryItem? item = slot?.inventoryItem;
        if (item is not null && definitionOf(item) is { } definition) return (definition.itemStats, item.itemLevel);
        return (fallback, 1);
    }

    /// <summary>The definition of an item with its stat curves, or null when it has none.</summary>
    private static IEquipItemStats? definitionOf(InventoryItem item)
    {
        IEquipItemTemplate? template = item.equipItemSO;
        if (template is null) return null;
        if (template is IEquipItemStats stats && stats.itemStats is not null) return stats;
        // Once per definition: this is asked on every hit.
        lock (_warnedDefinitions)
        {
            if (_warnedDefinitions.Add(template.id))
                Log.Warning($"[GameMathManager::definitionOf] the definition {template.id} has no stat curves; items of it count as no item.");
        }
        return null;
    }

    public static long weapon(CharStatInfo info)
    {
        if (info.attackableType == AttackableType.Player)
        {
            var (w, level) = playerWeaponStats();
            return calcWeapon(w.initValue, w.valueCo, level);
        }
        CharacterStatSO s = charStats(info.attackableType);
        return calcWeapon(s.initWeapon, s.weaponCo, info.damageLevel);
    }

    public static float armor(CharStatInfo info)
    {
        if (info.attackableType == AttackableType.Player)
        {
            var (a, level) = playerArmorStats();
            return a.armorCo * level;
        }
        // Every other fighter wears the same armour curve; its row must still exist.
        charStats(info.attackableType);
        return 2f * info.armorLevel;
    }

    public static long hp(CharStatInfo info)
    {
        if (info.attackableType == AttackableType.Player)
        {
            var (h, level) = playerHpStats();
            return calcHP(h.initValue, h.valueCo, level);
        }
        CharacterStatSO s = charStats(info.attackableType);
        return calcHP(s.initHP, s.hpCo, info.hpLevel);
    }

    /// <summary>
    /// Damage of one hit. The armour constant K is the defender's, except when
    /// the hero strikes: then it is his shield's.
    /// </summary>
    public static long damage(CharStatInfo fromInfo, CharStatInfo toInfo)
    {
        float k = fromInfo.attackableType != AttackableType.Player
            ? charStats(toInfo.attackableType).armorK
            : playerArmorStats().itemStats.valueK;
        return BalanceFormulas.damage(k, armor(toInfo), weapon(fromInfo));
    }

    /// <summary>(weapon, shield, helmet) level of the hero's side.</summary>
    public static (int weapon, int shield, int helmet) calcSoldierLevel()
    {
        GameMathManager self = current;
        BackPackSO pack = self.backPackSO;
        return BalanceFormulas.soldierLevels(
            self.inventory.conqueredVillageProgress,
            pack.equipedWeaponItem?.inventoryItem?.itemLevel ?? 0,
            pack.equipedShieldItem?.inventoryItem?.itemLevel ?? 0,
            pack.equipedHelmetItem?.inventoryItem?.itemLevel ?? 0);
    }

    public static (int swordman, int archer) getSoldierPrices()
    {
        InventorySO inv = current.inventory;
        return BalanceFormulas.soldierPrices(math, inv.swordmanCount, inv.archerCount);
    }

    /// <summary>(swordsmen, archers, stone throwers) of the next village; raids ask with <paramref name="divide2"/>.</summary>
    public static (int swordman, int archer, int stonethrower) getVillageArmies(bool divide2) =>
        BalanceFormulas.villageArmies(math, current.inventory.conqueredVillageProgress, divide2);

    public static int getNextVillageReward() => BalanceFormulas.villageReward(math, current.inventory.conqueredVillageProgress);

    public static (long price, long capacity, long stonePerMin) getQuarryUpgradeValues(int level) => BalanceFormulas.quarryUpgradeValues(math, level);

    public static long calStonePerMin(int level) => BalanceFormulas.stonePerMin(math, level);

    public static int getMinedStoneValues() => BalanceFormulas.minedStoneValue(math, current.economy.stonePerMin);

    public static (long damagePrice, long armorPrice) getBlacksmithUpgradeValues(int damageLevel, int armorLevel) =>
        BalanceFormulas.blacksmithUpgradeValues(math, damageLevel, armorLevel);

    /// <summary>(upgrade price, current value, next-level value) of the item worn in a slot.</summary>
    public static (long price, long current, long next) getEquippedItemProperty(EquipItemType equipItemType)
    {
        var (stats, level) = equipItemType switch
        {
            EquipItemType.Sword => playerWeaponStats(),
            EquipItemType.Shield => playerArmorStats(),
            EquipItemType.Helmet => playerHpStats(),
            _ => (BalanceFormulas.FALLBACK_WEAPON, 1),
        };
        return BalanceFormulas.itemProperty(equipItemType, stats, level);
    }

    /// <summary>The same triple for any owned item; an item without a definition has none of them.</summary>
    public static (long price, long current, long next) getItemProperty(InventoryItem inventoryItem)
    {
        if (definitionOf(inventoryItem) is not { } definition) return (0, 0, 0);
        return BalanceFormulas.itemProperty(definition.type, definition.itemStats, inventoryItem.itemLevel);
    }

    /// <summary>Gold for cashing an item in; 0 for an item without a definition.</summary>
    public static long getEncashmentItem(InventoryItem item)
    {
        if (definitionOf(item) is not { } definition) return 0;
        return BalanceFormulas.encashment(definition.type, definition.itemStats, item.itemLevel);
    }
}

/// <summary>Levels of the hero's side: his soldiers are never weaker than one level above the conquered villages.</summary>
public static class PlayerStats
{
    public static int damageLevel => GameMathManager.calcSoldierLevel().weapon;
    public static int armorLevel => GameMathManager.calcSoldierLevel().shield;
    public static int hpLevel => GameMathManager.calcSoldierLevel().helmet;
}

/// <summary>Levels of enemy soldiers: the number of villages conquered (0 in the first village).</summary>
public static class OpponentStats
{
    public static int damageLevel => GameMathManager.current.inventory.conqueredVillageProgress;
    public static int armorLevel => GameMathManager.current.inventory.conqueredVillageProgress;
    public static int hpLevel => GameMathManager.current.inventory.conqueredVillageProgress;
}

/// <summary>Levels of the boss: one per ten villages, started or finished.</summary>
public static class BossStats
{
    public static int damageLevel => GameMathManager.current.inventory.bossLevel;
    public static int armorLevel => GameMathManager.current.inventory.bossLevel;
    public static int hpLevel => GameMathManager.current.inventory.bossLevel;
}
