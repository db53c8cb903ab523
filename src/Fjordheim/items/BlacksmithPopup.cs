using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Items;

/// <summary>The blacksmith's popup ("blacksmith"): a row for the worn helmet, shield and weapon each.</summary>
public sealed class BlacksmithPopup : BaseBuildingPopup
{
    public ItemUpgradeRow? _helmetRow;
    public ItemUpgradeRow? _shieldRow;
    public ItemUpgradeRow? _weaponRow;

    protected override void OnEnable() => this.addListener<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, onGoldChanged);

    protected override void OnDisable() => this.removeListener<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, onGoldChanged);

    public override void OnShowing(object?[]? inData)
    {
        base.OnShowing(inData);
        updateUI();
    }

    public void updateUI()
    {
        var (weapon, shield, helmet) = EquipmentManager.instance.equippedItems();
        _helmetRow?.updateRow(helmet, onUpgradedEvent);
        _shieldRow?.updateRow(shield, onUpgradedEvent);
        _weaponRow?.updateRow(weapon, onUpgradedEvent);
    }

    /// <summary>After any upgrade: the other rows' buttons follow the gold that is left.</summary>
    public void onUpgradedEvent()
    {
        _helmetRow?.refill();
        _shieldRow?.refill();
        _weaponRow?.refill();
    }

    // Gold that comes in while the popup is open (a coin picked up) can make a button usable.
    private void onGoldChanged(object sender, Event<long> e)
    {
        if (isShowing) onUpgradedEvent();
    }
}
