using System;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Feedback;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;

namespace Fjordheim.Items;

/// <summary>
/// One row of the blacksmith: the worn item of one kind, what it gives now and at
/// the next level, and the two ways up: gold, or an advert.
/// </summary>
public sealed class ItemUpgradeRow : Component
{
    public EquipItemType rowType;
    public SceneObject? _content;
    public TextLabel? _warningText;
    public ItemPicture? _picture;
    public TextLabel? _titleText;
    public Image? _propertyIcon;
    public TextLabel? _levelText;
    public TextLabel? _propertyText;
    public TextLabel? _incrementText;
    public TextLabel? _priceText;
    public Button? _upgradeButton;
    public TextLabel? _upgradeLabel;
    public Button? _watchAdButton;
    public UpgradeButton? _upgradePulse;

    private InventoryItem? _item;
    private Action? _upgradeAction;

    public InventoryItem? item => _item;

    /// <summary>Fills the row with <paramref name="shown"/>; <paramref name="upgradeAction"/> runs after every upgrade.</summary>
    public void updateRow(InventoryItem? shown, Action? upgradeAction)
    {
        _item = shown;
        _upgradeAction = upgradeAction;
        refill();
    }

    public void refill()
    {
        var template = EquipmentManager.templateOf(_item);
        bool has = template is not null;
        _content?.SetActive(has);
        _warningText?.Object.SetActive(!has);
        if (!has || _item is null)
        {
            set(_titleText, ItemTexts.typeName(rowType));
            return;
        }
        _picture?.show(_item);
        set(_titleText, ItemTexts.title(template!));
        if (_propertyIcon is not null) _propertyIcon.Icon = ItemTexts.propertyIcon(template!.property);
        set(_levelText, ItemTexts.level(_item.itemLevel));
        var (price, value, next) = GameMathManager.getEquippedItemProperty(rowType);
        bool atMax = _item.itemLevel >= template!.maxItemLevel;
        long gold = InventoryManager.instance?.inventorySO.goldCount ?? 0;
        if (_upgradeButton is not null) _upgradeButton.Interactable = !atMax && gold >= price;
        // The advert button keeps its own state with the advert service; at the top it goes.
        _watchAdButton?.Object.SetActive(!atMax);
        string max = Texts.get(TextKeys.ITEM_MAX);
        set(_upgradeLabel, atMax ? max : "+1");
        set(_propertyText, ItemTexts.propertyName(template.property) + " " + AppUtility.AbbreviateNumber(value));
        set(_incrementText, atMax ? max : "+" + AppUtility.AbbreviateNumber(next - value));
        set(_priceText, atMax ? "" : AppUtility.AbbreviateNumber(price));
    }

    /// <summary>The gold button: the price is taken and the level bought; too little gold does nothing.</summary>
    public void onClick()
    {
        PhaseBasedHapticManager.Haptic("click", 0f);
        if (EquipmentManager.instance.upgradeEquipped(rowType, withAd: false) == UpgradeOutcome.Done) upgraded();
    }

    /// <summary>The advert button: a level for a watched advert, only once its reward is earned.</summary>
    public void onClick_WithVideo()
    {
        PhaseBasedHapticManager.Haptic("click", 0f);
        AdvertManager.instance.ShowRewardedAd(() =>
        {
            if (IsDestroyed || EquipmentManager.instance is not { } equipment) return;
            if (equipment.upgradeEquipped(rowType, withAd: true) != UpgradeOutcome.Done) return;
            _upgradePulse?.onUpgraded();
            upgraded();
        });
    }

    private void upgraded()
    {
        PhaseBasedHapticManager.Haptic("upgrade", 0f);
        refill();
        _upgradeAction?.Invoke();
    }

    private static void set(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
