/*
 * Shows what the next headquarters level costs and lets the player pay in stone or lower the price
 * with a rewarded advert. Showing, a language change, an upgrade and a watched advert all end in
 * updateUI, which works everything out afresh from the building's record and the inventory.
 * Levels, prices and the advert count are handled by HeadquartersUpgrade; the popup keeps no price
 * of its own.
 */
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Tweens;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;
using Fjordheim.Village;

namespace Fjordheim.UI;

/// <summary>
/// The headquarters popup: the next level, its stone price, the upgrade button
/// and the advert button that takes a fifth off the price.
/// </summary>
public sealed class HeadquartersPopup : BaseBuildingPopup
{
    public const string ID = "headquarters";

    public HeadquartersSO _headquartersSO = new();
    public TextLabel? _nextLevelText;
    public TextLabel? _upgradePriceText;
    public TextLabel? _upgradesCompletedLabel;
    public Button? _upgradeButton;
    public Button? _watchAdButton;
    public TextLabel? _decreasedStoneText;
    public InventorySO? _inventory;
    public Vector2 _initDecreasedStoneTextPosition;

    public override void OnShowing(object?[]? inData)
    {
        base.OnShowing(inData);
        _inventory = Database.instance.inventorySO;
        if (_upgradesCompletedLabel != null) _upgradesCompletedLabel.Object.SetActive(false);
        if (_decreasedStoneText != null)
        {
            // Kept as the start of the rise in showDecrease, which moves the label and puts it
            // back here.
            _initDecreasedStoneTextPosition = _decreasedStoneText.Rect.AnchoredPosition;
            _decreasedStoneText.Object.SetActive(false);
        }
        updateUI();
    }

    public override void OnLanguageChanged() => updateUI();

    /// <summary>
    /// Without a building record the widgets stay as they are. The inventory is fetched here if no
    /// showing has set it yet.
    /// </summary>
    public void updateUI()
    {
        var record = buildingData;
        var inventory = _inventory ??= Database.instance.inventorySO;
        if (record is null) return;
        if (!HeadquartersUpgrade.canUpgrade(record, _headquartersSO))
        {
            setActive(_upgradeButton, false);
            setActive(_watchAdButton, false);
            // With no further upgrade the label shows the level reached; otherwise it shows level
            // + 1.
            if (_nextLevelText != null) _nextLevelText.Text = AppUtility.levelText(record.level);
            if (_upgradePriceText != null) _upgradePriceText.Text = "";
            if (_upgradesCompletedLabel != null) _upgradesCompletedLabel.Object.SetActive(true);
            return;
        }
        setActive(_upgradeButton, true);
        if (_nextLevelText != null) _nextLevelText.Text = AppUtility.levelText(record.level + 1);
        int price = HeadquartersUpgrade.price(_headquartersSO, record.level, inventory.mainBuildingAdCount);
        if (_upgradePriceText != null) _upgradePriceText.Text = price == 0 ? Texts.get(TextKeys.HQ_FREE) : AppUtility.AbbreviateNumber(price);
        // Once the price is 0 there is nothing left to lower, so the advert is no longer offered.
        setActive(_watchAdButton, price != 0);
        if (_upgradeButton != null) _upgradeButton.Interactable = inventory.stoneCount >= price;
    }

    public void onClick_Upgrade()
    {
        if (buildingData is null) return;
        // The redraw follows whether or not the upgrade went through, so it shows the record as it
        // now stands.
        HeadquartersUpgrade.upgrade(this, buildingData, _headquartersSO, _inventory ??= Database.instance.inventorySO);
        updateUI();
    }

    public void onClick_DecreaseStoneWithAd() => VillageLinks.showRewarded(onWatchAd);

    public void onWatchAd()
    {
        // The advert's callback runs later, when the popup may already be destroyed.
        if (buildingData is null || IsDestroyed) return;
        var inventory = _inventory ??= Database.instance.inventorySO;
        Log.Info("xx watch ad: headquarter");
        HeadquartersUpgrade.addAdvert(inventory);
        updateUI();
        if (_upgradeButton != null) pulse(_upgradeButton);
        // Takes the base price, not the lowered one, so the amount shown is the same for each
        // advert at one level.
        showDecrease(HeadquartersUpgrade.basePrice(_headquartersSO, buildingData.level));
    }

    private void showDecrease(int basePrice)
    {
        var text = _decreasedStoneText;
        if (text == null) return;
        text.Object.SetActive(true);
        // A fifth, rounded toward zero: a base price of 1234 gives 246.
        text.Text = "-" + AppUtility.AbbreviateNumber((int)System.MathF.Truncate(basePrice * 0.2f));
        var start = _initDecreasedStoneTextPosition;
        text.Rect.AnchoredPosition = start;
        var c = text.Color;
        text.Color = c.WithAlpha(1f);
        // Half a second's delay plus a one-second fade ends together with the 1.5-second rise
        // below.
        Runtime.TweenValue(text, 1f, 0f, 1f, a => text.Color = c.WithAlpha(a)).SetDelay(0.5f);
        Runtime.TweenValue(text, 0f, 100f, 1.5f, dy => text.Rect.AnchoredPosition = start + new Vector2(0f, dy)).OnComplete(() =>
        {
            if (text.IsDestroyed) return;
            text.Object.SetActive(false);
            text.Rect.AnchoredPosition = start;
            Runtime.TweenValue(text, 0f, 1f, 0.01f, a => text.Color = c.WithAlpha(a));
        });
    }

    private static void pulse(Button button)
    {
        var node = button.Node;
        // Stopping a running pulse and resetting the scale keeps quick repeats from growing the
        // button; the two yoyo loops go up to 1.15 and back in 0.3 seconds.
        node.KillTweens();
        node.LocalScale = Vector3.One;
        node.TweenScale(1.15f, 0.15f).SetLoops(2, LoopType.Yoyo);
    }

    private static void setActive(Fjordheim.Engine.Scenes.Component? c, bool on)
    {
        if (c != null) c.Object.SetActive(on);
    }
}
