using Fjordheim.Combat;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;
using Fjordheim.Rules;

namespace Fjordheim.UI;

/// <summary>
/// The game's switches between the home village and the battle arena: plain
/// whole-scene loads with the few process-wide flags set first.
/// </summary>
public static class SceneChanger
{
    /// <summary>The hero walks through a red portal: off to the enemy village.</summary>
    public static bool redPortalEntrance()
    {
        if (!canLoad(out var runtime)) return false;
        CombatManager.battleArea = BattleArea.Village;
        GameManager.playerLocationType = LocationType.EnemyVillage;
        if (!load(runtime, Scenes.BattleArena)) return false;
        // A fresh war starts with no losses counted.
        var inventory = GameRecords.tryInventorySO();
        if (inventory is not null)
        {
            inventory.soldierLossInWar = 0;
            Database.instance.saveGame(inventory);
        }
        if (!runtime.Services.IsEditor) AdvertManager.instance?.ShowInterstitial();
        return true;
    }

    /// <summary>
    /// The hero walks into a red portal. A new war clears the losses the hospital could
    /// still revive, so with any waiting he is asked first, as the barracks asks before
    /// a purchase: yes goes, no keeps him home with the losses. True while the question
    /// is open; <paramref name="answered"/> runs when it closes.
    /// </summary>
    public static bool askBeforeRedPortal(System.Action? answered = null)
    {
        var inventory = GameRecords.tryInventorySO();
        bool losses = inventory is not null && MillitaryPopup.revivable(inventory.soldierLossInWar) > 0;
        var popups = PopupManager.hasInstance ? PopupManager.instance : null;
        if (!losses || popups?.GetPopupById(PopupID.YesNo) is null)
        {
            redPortalEntrance();
            return false;
        }
        bool asked = popups.Show(PopupID.YesNo, new object?[] { MillitaryPopup.reviveWarning }, (cancelled, _) =>
        {
            answered?.Invoke();
            if (!cancelled) redPortalEntrance();
        });
        return asked;
    }

    /// <summary>The hero walks through a green portal: home again.</summary>
    public static bool greenPortalEntrance()
    {
        if (!canLoad(out var runtime)) return false;
        CombatManager.battleArea = BattleArea.None;
        GameManager.playerLocationType = LocationType.Home;
        return load(runtime, Scenes.Game);
    }

    /// <summary>After a death: back to the home village.</summary>
    public static bool respawn()
    {
        if (!canLoad(out var runtime)) return false;
        GameManager.playerLocationType = LocationType.Home;
        return load(runtime, Scenes.Game);
    }

    /// <summary>Developer panel: straight to the battle arena.</summary>
    public static bool debugGoToBattle()
    {
        if (!canLoad(out var runtime)) return false;
        CombatManager.battleArea = BattleArea.Village;
        GameManager.playerLocationType = LocationType.EnemyVillage;
        return load(runtime, Scenes.BattleArena);
    }

    /// <summary>Developer panel: a new game from the saved state, then the same scene again.</summary>
    public static bool debugResetSave()
    {
        if (!canLoad(out var runtime)) return false;
        Database.instance.reset();
        return load(runtime, runtime.Scenes.ActiveScene.Name);
    }

    // A second request while a load is pending (a double click on "play again")
    // changes nothing: the first one is already on its way.
    private static bool canLoad(out Runtime runtime)
    {
        runtime = Runtime.Current;
        if (!runtime.Scenes.HasPendingLoad) return true;
        Log.Info("[SceneChanger] A scene is already being loaded; the request is ignored.");
        return false;
    }

    private static bool load(Runtime runtime, string sceneName) => runtime.Scenes.Load(sceneName) is not null;
}
