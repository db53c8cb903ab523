using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;

namespace Fjordheim.Rules;

/// <summary>
/// The one place that hands the balance service its records: the open saves and
/// the coefficients of the runtime's content (a test's own content stays in force).
/// </summary>
public static class BalanceService
{
    /// <param name="economy">the quarry's output source, when the caller has one</param>
    /// <param name="requireBackPack">false lets a world without a backpack record use a new one</param>
    public static void give(Runtime runtime, IEconomySource? economy = null, bool requireBackPack = true)
    {
        var math = Content.GameContent.of(runtime).balance;
        // The hero's stats come from his items' templates.
        Items.StartingEquipment.installCatalogue();
        InventorySO inventory;
        BackPackSO backPack;
        if (!Database.hasInstance)
        {
            Log.Warning("[BalanceService::give] No save store is open; the balance uses a new game's records.");
            inventory = new InventorySO();
            inventory.reset();
            backPack = new BackPackSO();
            backPack.reset();
        }
        else
        {
            var db = Database.instance;
            try
            {
                inventory = db.inventorySO;
                backPack = db.backPackSO;
            }
            catch (System.InvalidOperationException e)
            {
                // A save list without a backpack (small test worlds).
                if (requireBackPack)
                {
                    Log.Info("[BalanceService::give] balance records not set: " + e.Message);
                    return;
                }
                inventory = db.inventorySO;
                backPack = new BackPackSO();
            }
        }
        GameMathManager.instance.setRecords(inventory, math, backPack, economy);
    }
}
