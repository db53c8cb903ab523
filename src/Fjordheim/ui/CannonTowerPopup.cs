using Fjordheim.Engine.UI;
using Fjordheim.Feedback;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>
/// A cannon tower's popup: the damage of its shots now and after the next level,
/// and the upgrade for gold or, after a rewarded advert, for free. Below
/// headquarters level 5 the paid upgrade waits for the headquarters, as the quarry's does.
/// </summary>
public sealed class CannonTowerPopup : BaseBuildingPopup
{
    public const string ID = PopupID.CannonTower;

    public TextLabel? _nextLevelText;
    public TextLabel? _upgradePriceText;
    public Button? _upgradeButton;
    public Button? _watchAdButton;
    public Engine.Scenes.SceneObject? _requiredImage;
    public TextLabel? _requiredLevelText;
    public TextLabel? _damageText;
    public TextLabel? _nextDamageText;
    public InventorySO? _inventory;

    public override void OnShowing(object?[]? inData)
    {
        base.OnShowing(inData);
        _inventory = InventoryManager.instance.inventorySO;
        updateUI();
    }

    protected override void OnEnable() => this.addListener<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, onGoldChanged);

    protected override void OnDisable() => this.removeListener<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, onGoldChanged);

    private void onGoldChanged(object sender, Event<long> e)
    {
        if (isShowing) updateUI();
    }

    public override void OnLanguageChanged() => updateUI();

    /// <summary>The gold the next level costs: the damage price of the level the tower has.</summary>
    public static long priceFor(int level) => GameMathManager.getBlacksmithUpgradeValues(level, level).damagePrice;

    /// <summary>The damage of one shot of a tower of <paramref name="level"/>.</summary>
    public static long damageAt(int level)
    {
        var (_, armor, hp) = Combat.AttackableObject.getLevel(Combat.Team.Innocent, AttackableType.CannonTower);
        return GameMathManager.weapon(new CharStatInfo(AttackableType.CannonTower, level, armor, hp));
    }

    private static int headquartersLevel => GameDataManager.instance?.mainCastleLevel ?? 1;

    public void updateUI()
    {
        var record = buildingData;
        if (record is null) return;
        int level = record.level;
        long price = priceFor(level);
        setText(_nextLevelText, AppUtility.levelText(level + 1));
        setText(_upgradePriceText, AppUtility.AbbreviateNumber(price));
        setText(_damageText, AppUtility.AbbreviateNumber(damageAt(level)));
        setText(_nextDamageText, string.Format("(+{0})", AppUtility.AbbreviateNumber(damageAt(level + 1) - damageAt(level))));
        long gold = InventoryManager.instance.inventorySO.goldCount;
        if (_upgradeButton != null) _upgradeButton.Interactable = gold >= price;

        int h = headquartersLevel;
        bool gated = QuarryPopup.isGated(h, level);
        _requiredImage?.SetActive(gated);
        if (gated)
        {
            setText(_requiredLevelText, Texts.get(TextKeys.QUARRY_REQUIRED_LEVEL).Replace("{0}", (h + 1).ToString()));
            if (_upgradeButton != null) _upgradeButton.Interactable = false;
        }
    }

    public void onClick_Upgrade() => doUpgrade(false);

    public void onClick_UpgradeWithAd() => AdvertManager.instance.ShowRewardedAd(() =>
    {
        if (!IsDestroyed && isShowing) doUpgrade(true);
    });

    /// <summary>One level up; false, with nothing changed, when the gold is short or the paid upgrade waits for the headquarters.</summary>
    public bool doUpgrade(bool withAd)
    {
        var record = buildingData;
        if (record is null) return false;
        long price = priceFor(record.level);
        if (!withAd && QuarryPopup.isGated(headquartersLevel, record.level)) return false;
        if (!GameDataManager.instance.upgradeBuilding(record, price, withAd)) return false;
        updateUI();
        PhaseBasedHapticManager.Haptic("click", 0f);
        QuarryPopup.levelUps(record.buildingType.ToString(), record.level, withAd);
        if (withAd) _upgradeButton?.Object.GetComponent<UpgradeButton>()?.onUpgraded();
        else GameManager.instance.upgradeCount += 1;
        return true;
    }

    private static void setText(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
