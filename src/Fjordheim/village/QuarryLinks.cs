using System;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.Feedback;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Rules;

namespace Fjordheim.Village;

/// <summary>
/// The quarry's calls into the rest of the game: balance, economy, inventory,
/// haptics and the number over the hero, each in one place.
/// </summary>
public static class QuarryLinks
{
    /// <summary>(upgrade price, capacity, stones per minute) of a quarry level.</summary>
    public static (long price, long capacity, long stonePerMin) values(int level)
    {
        ensureBalance();
        return GameMathManager.getQuarryUpgradeValues(Math.Max(1, level));
    }

    // A scene that did not hand the balance its records still gets a working quarry:
    // the shipped coefficients over the saved records.
    private static void ensureBalance()
    {
        var math = GameMathManager.instance;
        try
        {
            _ = math.gameMathSO;
            return;
        }
        catch (InvalidOperationException) { }
        Log.Warning("[QuarryLinks::values] The balance has no records yet; using the shipped coefficients.");
        BalanceService.give(Runtime.Current, math.economy is FixedEconomySource ? GameDataManager.instance : null, requireBackPack: false);
    }

    /// <summary>The economy's stone per minute, which the value of a mined piece follows.</summary>
    public static void publishStonePerMin(float stonePerMin)
    {
        var economy = GameDataManager.instance;
        if (economy != null) economy.stonePerMin = stonePerMin;
    }

    public static long unixNow() => Runtime.Current.Services.WallClock.UnixSeconds;

    public static void save(BaseDataObject record) => Database.instance.saveGame(record);

    /// <summary>Adds stone to the inventory (saved there) and returns the new count.</summary>
    public static long addStone(long value)
    {
        var inventory = InventoryManager.instance;
        inventory.addStone(value, true);
        return inventory.inventorySO.stoneCount;
    }

    /// <summary>
    /// Moves the quarry's store into the inventory as one commit of both records,
    /// so a kill can neither lose the collection nor pay it twice. Returns the new stone count.
    /// </summary>
    public static long collect(QuarryBuildingDataSO quarry, long amount)
    {
        var inventory = InventoryManager.instance;
        inventory.addStone(amount, true, false);
        Database.instance.commit(quarry, inventory.inventorySO);
        return inventory.inventorySO.stoneCount;
    }

    public static void haptic(string name) => PhaseBasedHapticManager.Haptic(name, 0f);

    /// <summary>"+n" over the hero: his own floating number, or a plain one over whatever walked in.</summary>
    public static void showCollected(SceneObject hero, long count)
    {
        var player = hero.GetComponentInParent<PlayerController>() ?? hero.GetComponentInChildren<PlayerController>();
        if (player is not null)
        {
            player.showCollectedStoneCountUI(count, TextType.Stone);
            return;
        }
        var text = SceneObject.Instantiate(floatingTextTemplate());
        text.Node.Position = hero.Node.Position + new Vector3(0f, 3f, 0f);
        text.GetComponent<FloatingText>()?.setValue(count, TextType.Stone);
    }

    private static Template? _floatingText;

    // The fighters' floating number, in the shipped look (the built-in one when the file is broken).
    private static Template floatingTextTemplate()
    {
        var runtime = Runtime.Current;
        if (_floatingText is not null && ReferenceEquals(_floatingText.Runtime, runtime)) return _floatingText;
        var visuals = Content.GameContent.of(runtime).combat;
        _floatingText = CombatTemplates.floatingText(runtime, visuals);
        return _floatingText;
    }
}
