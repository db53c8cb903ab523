using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Persistence;
using Fjordheim.Village;

namespace Fjordheim.UI;

/// <summary>
/// The headquarters popup: the next level, its stone price, the upgrade button
/// and the advert button that takes a fifth off the price.
/// </summary>
public sealed class HeadquartersPopup : Component, IVillagePopup
{
    public const string ID = "headquarters";

    public HeadquartersSO _headquartersSO = new();
    public ScreenText? _titleText;
    public ScreenText? _nextLevelText;
    public ScreenText? _upgradePriceText;
    public ScreenText? _upgradesCompletedLabel;
    public VillageButton? _upgradeButton;
    public VillageButton? _watchAdButton;
    public ScreenText? _decreasedStoneText;
    public InventorySO? _inventory;
    public Vector2 _initDecreasedStoneTextPosition;
    /// <summary>Everything that shows with the popup.</summary>
    public SceneObject? panel;
    /// <summary>The pane behind the text, shown and hidden with the panel.</summary>
    public SceneObject? backdrop;

    private BuildingDataSO? _buildingData;

    public string popupId => ID;

    public BuildingDataSO? buildingData => _buildingData;

    protected override void OnCreate()
    {
        VillagePopupDesk.instance.register(this);
        if (_upgradeButton != null) _upgradeButton.onClick = onClick_Upgrade;
        if (_watchAdButton != null) _watchAdButton.onClick = onClick_DecreaseStoneWithAd;
        if (panel != null) panel.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (VillagePopupDesk.hasInstance) VillagePopupDesk.instance.unregister(this);
    }

    public void show(object?[]? data)
    {
        _buildingData = data is { Length: > 0 } ? data[0] as BuildingDataSO : null;
        if (panel != null) panel.SetActive(true);
        if (backdrop != null) backdrop.SetActive(true);
        OnShowing(data);
    }

    public void hide()
    {
        if (panel != null) panel.SetActive(false);
        if (backdrop != null) backdrop.SetActive(false);
    }

    public void OnShowing(object?[]? inData)
    {
        _inventory = Database.instance.inventorySO;
        if (_titleText != null) _titleText.Text = (_buildingData?.displayName ?? "Headquarters").ToUpperInvariant();
        if (_upgradesCompletedLabel != null) _upgradesCompletedLabel.Object.SetActive(false);
        if (_decreasedStoneText != null)
        {
            _initDecreasedStoneTextPosition = _decreasedStoneText.Anchor;
            _decreasedStoneText.Object.SetActive(false);
        }
        updateUI();
    }

    public void updateUI()
    {
        var record = _buildingData;
        var inventory = _inventory ??= Database.instance.inventorySO;
        if (record is null) return;
        if (!HeadquartersUpgrade.canUpgrade(record, _headquartersSO))
        {
            setActive(_upgradeButton, false);
            setActive(_watchAdButton, false);
            if (_nextLevelText != null) _nextLevelText.Text = "LEVEL " + record.level;
            if (_upgradePriceText != null) _upgradePriceText.Text = "";
            if (_upgradesCompletedLabel != null) _upgradesCompletedLabel.Object.SetActive(true);
            return;
        }
        setActive(_upgradeButton, true);
        if (_nextLevelText != null) _nextLevelText.Text = "LEVEL " + (record.level + 1);
        int price = HeadquartersUpgrade.price(_headquartersSO, record.level, inventory.mainBuildingAdCount);
        if (_upgradePriceText != null) _upgradePriceText.Text = price == 0 ? "FREE" : Numbers.abbreviate(price);
        setActive(_watchAdButton, price != 0);
        if (_upgradeButton != null) _upgradeButton.interactable = inventory.stoneCount >= price;
    }

    public void onClick_Upgrade()
    {
        if (_buildingData is null) return;
        HeadquartersUpgrade.upgrade(this, _buildingData, _headquartersSO, _inventory ??= Database.instance.inventorySO);
        updateUI();
    }

    public void onClick_DecreaseStoneWithAd() => VillageLinks.showRewarded(onWatchAd);

    public void onWatchAd()
    {
        if (_buildingData is null || IsDestroyed) return;
        var inventory = _inventory ??= Database.instance.inventorySO;
        Log.Info("xx watch ad: headquarter");
        HeadquartersUpgrade.addAdvert(inventory);
        updateUI();
        if (_upgradeButton != null) pulse(_upgradeButton.Node);
        showDecrease(HeadquartersUpgrade.basePrice(_headquartersSO, _buildingData.level));
    }

    private void showDecrease(int basePrice)
    {
        var text = _decreasedStoneText;
        if (text == null) return;
        text.Object.SetActive(true);
        text.Text = "-" + Numbers.abbreviate((int)System.MathF.Truncate(basePrice * 0.2f));
        var start = _initDecreasedStoneTextPosition;
        text.Anchor = start;
        var c = text.Color;
        text.Color = new Color(c.R, c.G, c.B, 1f);
        Runtime.TweenValue(text, 1f, 0f, 1f, a => text.Color = new Color(c.R, c.G, c.B, a)).SetDelay(0.5f);
        // 100 reference pixels up the screen.
        Runtime.TweenValue(text, 0f, 100f / ScreenText.ReferenceHeight, 1.5f, dy => text.Anchor = start - new Vector2(0f, dy)).OnComplete(() =>
        {
            if (text.IsDestroyed) return;
            text.Object.SetActive(false);
            text.Anchor = start;
            text.Color = new Color(c.R, c.G, c.B, 1f);
        });
    }

    private static void pulse(SceneNode node)
    {
        node.LocalScale = Vector3.One;
        node.TweenScale(1.15f, 0.15f).SetLoops(2, LoopType.Yoyo);
    }

    private static void setActive(Component? c, bool on)
    {
        if (c != null) c.Object.SetActive(on);
    }
}
