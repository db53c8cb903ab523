using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Items;

/// <summary>Where a dropped item came from.</summary>
public enum DropPlacement { Boss, Creature }

/// <summary>What a creature's death tells the drop: its chance and whether it led its pack.</summary>
public interface ICreatureDropInfo
{
    /// <summary>Chance of a drop in percent: a rate r drops with chance (r + 1)/101.</summary>
    int dropRate { get; }
    /// <summary>The pack's giant; the first one ever killed always drops.</summary>
    bool isGiant { get; }
}

/// <summary>A creature's drop values, for callers without a creature record at hand.</summary>
public readonly record struct CreatureDropInfo(int dropRate, bool isGiant) : ICreatureDropInfo;

/// <summary>
/// Hands out equipment from fights: bosses, creatures and the first fallen enemy
/// building. Every drop is a level-1 item of the next template of the drop
/// rotation, so a run of kills gives a sword, a shield, a helmet and round again.
/// A drop that finds the backpack full keeps nothing, shows the full notice, and
/// leaves the one-time guarantees for a later drop that can be kept.
/// </summary>
public sealed class ItemDropManager : BaseSingleton<ItemDropManager>, IBossDropService
{
    public const int ALWAYS = 100;

    public CreatureSaveSO? _creatureSaveSO;
    public UItemDropHandler? _uiItemDropHandler;
    public List<EquipItemSO> _dropItemList = new();
    /// <summary>The rotation's cursor; starts again with every scene.</summary>
    public int _itemTypeIndex;

    /// <summary>The drop rolls' random source; the run's seeded one unless a test gives its own.</summary>
    public RandomSource? random;

    /// <summary>
    /// The boss's seat for its drop: it finds the scene's drop service when a boss
    /// falls, so no scene has to remember to create one first.
    /// </summary>
    public static IBossDropService seat { get; } = new SceneSeat();

    private CreatureSaveSO? creatureSaveSO => _creatureSaveSO ?? GameRecords.find<CreatureSaveSO>();
    private RandomSource rng => random ?? Runtime.Random;

    protected override void OnCreate()
    {
        var items = GameContent.of(Runtime).items;
        foreach (int id in items.dropItems)
            if (items.findItemById(id) is { } template) _dropItemList.Add(template);
    }

    /// <summary>
    /// A fallen boss's loot: two items from the final boss, one from the other.
    /// Returns how many were kept (the backpack may have room for fewer).
    /// </summary>
    public int doBossDrop(BossType bossType, Vector3 position)
    {
        if (!hasRotation("doBossDrop") || equipment is null) return 0;
        int count = bossType == BossType.Giant ? 2 : 1;
        var kept = new List<InventoryItem>(count);
        int lost = 0;
        for (int i = 0; i < count; i++)
        {
            var template = nextTemplate();
            var item = InventoryItem.create(1, template);
            if (equipment!.addItemToBackPack(item))
            {
                kept.Add(item);
                GameAnalytics.onGetDropItem(DropPlacement.Boss, template.type);
            }
            else
            {
                lost++;
            }
        }
        present(kept, lost, position);
        return kept.Count;
    }

    void IBossDropService.doBossDrop(BossType bossType, Vector3 position) => doBossDrop(bossType, position);

    /// <summary>
    /// The first enemy building the player destroys drops a boss's item once. The
    /// guarantee is spent only when the item was kept; with a full backpack the
    /// next building tries again. True when this call handed the item out.
    /// </summary>
    public bool doFirstBuildingDrop(Vector3 position)
    {
        if (GameRecords.findBackPackSO() is not { } pack || pack.anyDropBefore) return false;
        if (doBossDrop(BossType.Demi, position) == 0) return false;
        pack.anyDropBefore = true;
        Database.instance.saveGame(pack);
        return true;
    }

    /// <summary>
    /// A dead creature's drop: its own rate (or <paramref name="rateForce"/> without a
    /// creature), the first giant ever always. True when an item was kept.
    /// </summary>
    public bool doCreatureDrop(ICreatureDropInfo? creatureItem, Vector3 position, int rateForce)
    {
        int rate = rateForce;
        bool firstGiant = false;
        if (creatureItem is not null)
        {
            rate = creatureItem.dropRate;
            if (creatureItem.isGiant && creatureSaveSO is { hasDeathBefore: false })
            {
                firstGiant = true;
                rate = ALWAYS;
            }
        }
        // 0..100 with both ends: a rate of 0 still drops once in 101.
        int roll = rng.Range(0, ALWAYS + 1);
        if (roll > rate) return false;
        if (!hasRotation("doCreatureDrop") || equipment is null) return false;

        var template = nextTemplate();
        var item = InventoryItem.create(1, template);
        bool stored = equipment!.addItemToBackPack(item);
        if (stored)
        {
            if (firstGiant)
            {
                var record = creatureSaveSO!;
                record.hasDeathBefore = true;
                Database.instance.saveGame(record);
            }
            GameAnalytics.onGetDropItem(DropPlacement.Creature, template.type);
        }
        present(stored ? new List<InventoryItem> { item } : new List<InventoryItem>(), stored ? 0 : 1, position);
        return stored;
    }

    // Null only while the scene closes: a kill in its last frame drops nothing rather than failing.
    private EquipmentManager? equipment => EquipmentManager.instance;

    private EquipItemSO nextTemplate()
    {
        int size = _dropItemList.Count;
        // A cursor set past the end (or below 0) by a designer still walks the list.
        int at = ((_itemTypeIndex % size) + size) % size;
        _itemTypeIndex += 1;
        return _dropItemList[at];
    }

    private bool hasRotation(string operation)
    {
        if (_dropItemList.Count > 0) return true;
        Log.Error($"[ItemDropManager::{operation}] The drop rotation is empty; nothing is dropped.");
        return false;
    }

    private void present(List<InventoryItem> kept, int lost, Vector3 position)
    {
        var view = _uiItemDropHandler ??= UItemDropHandler.find(Runtime);
        if (view is null) return;
        if (kept.Count > 0) view.show(kept, position);
        if (lost > 0) view.showBackPackFull();
    }

    private sealed class SceneSeat : IBossDropService
    {
        public void doBossDrop(BossType bossType, Vector3 position)
        {
            if (!Runtime.HasCurrent) return;
            instance?.doBossDrop(bossType, position);
        }

        public bool doFirstBuildingDrop(Vector3 position) => Runtime.HasCurrent && instance is { } drops && drops.doFirstBuildingDrop(position);
    }
}
