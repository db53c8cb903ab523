using System.Linq;
using Fjordheim.Content;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;

namespace Fjordheim.Items;

/// <summary>
/// The hero's equipment at start-up: the item catalogue made the one the saves
/// resolve their items in, and the starting set handed out once.
/// </summary>
public static class StartingEquipment
{
    /// <summary>Saved items find their templates in the content of the running game.</summary>
    public static void installCatalogue() =>
        InventoryItem.catalogueLookup ??= id => GameContent.current.items?.findItemById(id);

    /// <summary>
    /// When the backpack record says the starting set was never handed out: a level-1
    /// weapon, shield and helmet of the starting set go into their slots, and the
    /// stored health becomes full. Older saves stored the hero's health without
    /// items (1 point); kept, he would start the first fight at 1 of his new full
    /// health. Both records are one commit, so a kill leaves a later start with
    /// the whole grant or none of it (and it is then granted again).
    /// A slot that already holds a real item keeps it: nothing the player owns is lost.
    /// False when there was nothing to hand out.
    /// </summary>
    public static bool grantStartingSet(Database db, EquipItemListSO items)
    {
        var records = db.saveData;
        if (records.OfType<BackPackSO>().FirstOrDefault() is not { } pack || pack.equipped) return false;
        var weapon = items.findItemById(items.starting.weapon);
        var shield = items.findItemById(items.starting.shield);
        var helmet = items.findItemById(items.starting.helmet);
        if (weapon is null || shield is null || helmet is null)
        {
            // The content check refuses this; a tool's content may still lack the set.
            Log.Warning("[StartingEquipment::grantStartingSet] the starting set names a template that does not exist; nothing handed out.");
            return false;
        }
        fill(pack.equipedWeaponItem, weapon);
        fill(pack.equipedShieldItem, shield);
        fill(pack.equipedHelmetItem, helmet);
        pack.equipped = true;
        if (records.OfType<InventorySO>().FirstOrDefault() is { } inventory)
        {
            inventory.health = 0f;
            db.commit(pack, inventory);
        }
        else
        {
            db.commit(pack);
        }
        return true;
    }

    private static void fill(EquipedItem slot, EquipItemSO template)
    {
        if (slot.inventoryItem is { hasItem: true }) return;
        slot.inventoryItem = InventoryItem.create(1, template);
    }
}
