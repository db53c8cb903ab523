using System;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.UI;
using Fjordheim.Feedback;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>
/// The barracks' popup: swordsmen and archers for gold, each dearer for every one
/// already owned. Buying while soldiers lost in war still wait in the hospital
/// forfeits their revival, so the first purchase of a showing asks first.
/// </summary>
public sealed class MillitaryPopup : BaseBuildingPopup
{
    public const string ID = PopupID.Millitary;

    public TextLabel? _swordCountText;
    public TextLabel? _archerCountText;
    public TextLabel? _swordCoinText;
    public TextLabel? _archerCoinText;
    public Button? _swordmanButton;
    public Button? _archerButton;
    public InventorySO? _inventory;
    public bool _shownReviveSoldierPopup;

    /// <summary>The soldiers the hospital can still bring back: half the losses, rounded half to even.</summary>
    public static int revivable(int losses) => (int)FMath.RoundHalfEven(losses * 0.5f);

    /// <summary>The question asked before revivable losses are given up (the table writes its line breaks as \n).</summary>
    public static string reviveWarning => Texts.get(TextKeys.REVIVE_WARNING).Replace("\\n", "\n");

    private InventorySO inventory => _inventory ??= InventoryManager.instance.inventorySO;

    public override void OnShowing(object?[]? inData)
    {
        base.OnShowing(inData);
        _inventory = InventoryManager.instance.inventorySO;
        _shownReviveSoldierPopup = false;
        updateUI();
    }

    protected override void OnEnable() => this.addListener<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, onGoldChanged);

    protected override void OnDisable() => this.removeListener<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, onGoldChanged);

    private void onGoldChanged(object sender, Event<long> e)
    {
        if (isShowing) updateUI();
    }

    public override void OnLanguageChanged() => updateUI();

    public void updateUI()
    {
        var inv = inventory;
        var (sword, archer) = GameMathManager.getSoldierPrices();
        setText(_swordCountText, inv.swordmanCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        setText(_archerCountText, inv.archerCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        setText(_swordCoinText, AppUtility.AbbreviateNumber(sword));
        setText(_archerCoinText, AppUtility.AbbreviateNumber(archer));
        if (_swordmanButton != null) _swordmanButton.Interactable = inv.goldCount >= sword;
        if (_archerButton != null) _archerButton.Interactable = inv.goldCount >= archer;
    }

    /// <summary>
    /// Asks once a showing before a purchase forfeits revivable losses. True when the
    /// question is open (the purchase waits for its answer): yes runs
    /// <paramref name="action"/> again, no closes the barracks with nothing bought.
    /// </summary>
    public bool hasReviveSoldier(Action action)
    {
        if (_shownReviveSoldierPopup) return false;
        _shownReviveSoldierPopup = true;
        if (revivable(inventory.soldierLossInWar) <= 0) return false;
        var popups = PopupManager.instance;
        // A screen without the question cannot ask it; the purchase goes ahead as it always could.
        if (popups.GetPopupById(PopupID.YesNo) is null) return false;
        bool asked = popups.Show(PopupID.YesNo, new object?[] { reviveWarning }, (cancelled, _) =>
        {
            if (IsDestroyed) return;
            // "No", the back key or walking out of the barracks: nothing is bought and the losses stay revivable.
            if (cancelled) Hide(false);
            else if (isShowing) action();
        });
        // Not shown because the question is already open: its answer decides, not this press.
        if (!asked) _shownReviveSoldierPopup = false;
        return true;
    }

    public void onClick_BuySwordman()
    {
        if (!hasReviveSoldier(onClick_BuySwordman)) buySwordman(false);
    }

    public void onClick_BuyArcher()
    {
        if (!hasReviveSoldier(onClick_BuyArcher)) buyArcher(false);
    }

    public void onClick_BuySwordmanWithAd()
    {
        if (!hasReviveSoldier(onClick_BuySwordmanWithAd)) AdvertManager.instance.ShowRewardedAd(() => { if (!IsDestroyed && isShowing) buySwordman(true); });
    }

    public void onClick_BuyArcherWithAd()
    {
        if (!hasReviveSoldier(onClick_BuyArcherWithAd)) AdvertManager.instance.ShowRewardedAd(() => { if (!IsDestroyed && isShowing) buyArcher(true); });
    }

    public bool buySwordman(bool withAd) => buy(SoldierType.Swordsman, GameMathManager.getSoldierPrices().swordman, withAd, _swordmanButton);

    public bool buyArcher(bool withAd) => buy(SoldierType.Archer, GameMathManager.getSoldierPrices().archer, withAd, _archerButton);

    // The soldier, the gold and the forfeited losses are one record written once:
    // a kill keeps all three or none.
    private bool buy(SoldierType type, long price, bool withAd, Button? button)
    {
        var inv = inventory;
        if (!withAd && inv.goldCount < price) return false;
        int forfeited = inv.soldierLossInWar;
        inv.soldierLossInWar = 0;
        if (!GameDataManager.instance.buySoldier(type, price, withAd))
        {
            inv.soldierLossInWar = forfeited;
            return false;
        }
        updateUI();
        PhaseBasedHapticManager.Haptic("click", 0f);
        soldier(type, withAd);
        if (withAd || _shownReviveSoldierPopup) button?.Object.GetComponent<UpgradeButton>()?.onUpgraded();
        return true;
    }

    /// <summary>Analytics hook for a soldier bought; nothing is sent yet.</summary>
    public static void soldier(SoldierType type, bool withAd) { }

    private static void setText(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
