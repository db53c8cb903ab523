using System;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using TovikLib;

namespace Fjordheim.Village;

/// <summary>
/// The village's calls into the rest of the game: popups, the camera, haptics,
/// the stone stock and the upgrade counter. Each goes through one place so the
/// buildings do not care which service answers it.
/// </summary>
public static class VillageLinks
{
    /// <summary>Opens a popup by id with its data; <paramref name="closed"/> hears whether it was cancelled.</summary>
    public static void showPopup(string id, object?[]? data, Action<bool>? closed = null)
    {
        if (string.IsNullOrEmpty(id)) return;
        VillagePopupDesk.instance?.show(id, data, closed);
    }

    public static void closeActivePopup()
    {
        if (VillagePopupDesk.hasInstance) VillagePopupDesk.instance.closeActive();
    }

    public static void cameraGo(Vector3 target, float returnBackAfterTime, bool isQuee = false) =>
        VillageCamera.instance?.go(target, returnBackAfterTime, isQuee);

    public static void haptic(string name)
    {
        var vibration = Runtime.Current.Services.Vibration;
        try { vibration?.Vibrate(name is "building_completed" or "upgrade" ? VibrationKind.Success : name == "click" ? VibrationKind.Selection : VibrationKind.Light); }
        catch (Exception e) { Log.Warning("[VillageLinks::haptic] " + e.Message); }
    }

    /// <summary>Changes the stone stock (never below 0), saves it when it changed and shows it.</summary>
    public static void addStone(Component sender, long delta)
    {
        var inventory = Database.instance.inventorySO;
        long before = inventory.stoneCount;
        long after = delta < 0 ? Math.Max(0, before + delta) : (before > long.MaxValue - delta ? long.MaxValue : before + delta);
        inventory.stoneCount = after;
        if (delta != 0) Database.instance.saveGame(inventory);
        sender.dispatchEvent(new Event<long>(Events.ON_UPDATE_STONE_COUNT_UI, after));
    }

    /// <summary>Counts an upgrade paid in stone or gold (every third shows an interstitial).</summary>
    public static void countUpgrade()
    {
        _upgradeCount++;
        if (_upgradeCount % 3 != 0) return;
        _upgradeCount = 0;
        try { Runtime.Current.Services.Adverts?.ShowInterstitial(); }
        catch (Exception e) { Log.Warning("[VillageLinks::countUpgrade] " + e.Message); }
    }

    /// <summary>Shows a rewarded advert; <paramref name="onRewarded"/> runs once when the reward is earned.</summary>
    public static void showRewarded(Action onRewarded)
    {
        var ads = Runtime.Current.Services.Adverts;
        if (ads is null) return;
        bool paid = false;
        try
        {
            ads.ShowRewarded(() =>
            {
                if (paid) return;
                paid = true;
                onRewarded();
            });
        }
        catch (Exception e) { Log.Warning("[VillageLinks::showRewarded] " + e.Message); }
    }

    public static bool isRewardedReady
    {
        get
        {
            try { return Runtime.Current.Services.Adverts?.IsRewardedReady ?? false; }
            catch (Exception) { return false; }
        }
    }

    private static int _upgradeCount;
}
