using System;
using System.Numerics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Feedback;
using Fjordheim.Rules;
using Fjordheim.UI;

namespace Fjordheim.Village;

/// <summary>
/// The village's calls into the rest of the game: popups, camera trips,
/// haptics, the stone stock, the upgrade counter and rewarded adverts, each in
/// one place.
/// </summary>
public static class VillageLinks
{
    /// <summary>Opens a popup by id with its data; <paramref name="closed"/> hears whether it was cancelled. An empty id opens nothing.</summary>
    public static void showPopup(string id, object?[]? data, Action<bool>? closed = null)
    {
        if (string.IsNullOrEmpty(id)) return;
        var popups = PopupManager.instance;
        if (popups == null) return;
        if (closed is null) popups.Show(id, data);
        else popups.Show(id, data, (cancelled, _) => closed(cancelled));
    }

    public static void closeActivePopup()
    {
        if (PopupManager.hasInstance) PopupManager.instance.CloseActivePopup();
    }

    public static void cameraGo(Vector3 target, float returnBackAfterTime, bool isQuee = false) =>
        CameraManager.instance?.go(target, returnBackAfterTime, isQuee);

    public static void haptic(string name) => PhaseBasedHapticManager.Haptic(name, 0f);

    /// <summary>Changes the stone stock (never below 0); the inventory service saves and shows it.</summary>
    public static void addStone(long delta) => InventoryManager.instance?.addStone(delta, true);

    /// <param name="save">false when the caller commits the inventory with the other records it changed</param>
    public static void addStone(long delta, bool save) => InventoryManager.instance?.addStone(delta, true, save);

    /// <summary>Counts an upgrade paid in stone or gold (every third shows an interstitial).</summary>
    public static void countUpgrade()
    {
        var game = GameManager.instance;
        if (game != null) game.upgradeCount += 1;
    }

    /// <summary>Shows a rewarded advert; <paramref name="onRewarded"/> runs once when the reward is earned.</summary>
    public static void showRewarded(Action onRewarded) => AdvertManager.instance?.ShowRewardedAd(onRewarded);
}
