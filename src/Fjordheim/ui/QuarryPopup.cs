using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Feedback;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.Village;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>
/// The quarry's popup: this level's capacity, rate and upgrade price, and what the
/// next level adds. The upgrade is paid in gold or, after a rewarded advert, free.
/// Below headquarters level 5 a paid upgrade past ten levels per headquarters level is refused.
/// </summary>
public sealed class QuarryPopup : BaseBuildingPopup
{
    public const int GATE_FREE_FROM_LEVEL = 5;
    public const int LEVELS_PER_HEADQUARTERS_LEVEL = 10;

    public TextLabel? capacityText;
    public TextLabel? nextCapacityIncText;
    public TextLabel? perMinText;
    public TextLabel? nextPerMinIncText;
    public TextLabel? nextLevelText;
    public TextLabel? coinForUpgradeText;
    public Button? upgradeButton;
    public Button? _watchAdButton;
    public SceneObject? _requiredImage;
    public TextLabel? _requiredLevelText;
    /// <summary>The designers' text; {0} is the headquarters level needed.</summary>
    /// <summary>The key of the "needs headquarters level {0}" text (or the words themselves).</summary>
    public string _requiredLevelTemplate = TextKeys.QUARRY_REQUIRED_LEVEL;
    /// <summary>The window, which gives up <see cref="_requiredBand"/> of its height while the banner is not needed.</summary>
    public RectTransform? _panel;
    public float _requiredBand;
    private float _fullHeight = -1f;

    /// <summary>
    /// The paid upgrade to <paramref name="quarryLevel"/> + 1 waits for a bigger
    /// headquarters while it is below level 5 and has fewer than ten levels per quarry level.
    /// </summary>
    public static bool isGated(int headquartersLevel, int quarryLevel) =>
        headquartersLevel < GATE_FREE_FROM_LEVEL && (long)headquartersLevel * LEVELS_PER_HEADQUARTERS_LEVEL < (long)quarryLevel + 1;

    public override void OnShowing(object?[]? inData)
    {
        base.OnShowing(inData);
        updateUI();
    }

    protected override void OnEnable() => this.addListener<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, onGoldChanged);

    protected override void OnDisable() => this.removeListener<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, onGoldChanged);

    // Gold earned or spent while the popup is open changes what the button allows.
    private void onGoldChanged(object sender, Event<long> e)
    {
        if (isShowing) updateUI();
    }

    private static int headquartersLevel => GameDataManager.instance?.mainCastleLevel ?? 1;

    public override void OnLanguageChanged() => updateUI();

    public void updateUI()
    {
        var record = buildingData;
        if (record is null) return;
        int level = record.level;
        var (price, capacity, rate) = QuarryLinks.values(level);
        var (_, nextCapacity, nextRate) = QuarryLinks.values(level + 1);
        setText(capacityText, AppUtility.AbbreviateNumber(capacity));
        setText(perMinText, AppUtility.AbbreviateNumber(rate));
        setText(coinForUpgradeText, AppUtility.AbbreviateNumber(price));
        setText(nextLevelText, AppUtility.levelText(level + 1));
        setText(nextCapacityIncText, string.Format("(+{0})", AppUtility.AbbreviateNumber(nextCapacity - capacity)));
        setText(nextPerMinIncText, string.Format("(+{0})", AppUtility.AbbreviateNumber(nextRate - rate)));

        long gold = InventoryManager.instance.inventorySO.goldCount;
        if (upgradeButton != null) upgradeButton.Interactable = gold >= price;

        int h = headquartersLevel;
        bool gated = isGated(h, level);
        _requiredImage?.SetActive(gated);
        fitPanel(gated);
        if (gated)
        {
            // Built from the template each time: the level named follows the headquarters.
            setText(_requiredLevelText, Texts.get(_requiredLevelTemplate ?? TextKeys.QUARRY_REQUIRED_LEVEL).Replace("{0}", (h + 1).ToString()));
            if (upgradeButton != null) upgradeButton.Interactable = false;
        }
    }

    // The window sits on the bottom edge with its rows hung from the top, so a
    // shorter window closes the gap the banner leaves, with no empty band.
    private void fitPanel(bool withBanner)
    {
        if (_panel is null || _requiredBand <= 0f) return;
        if (_fullHeight < 0f) _fullHeight = _panel.SizeDelta.Y;
        _panel.SizeDelta = new System.Numerics.Vector2(_panel.SizeDelta.X, withBanner ? _fullHeight : _fullHeight - _requiredBand);
    }

    public void onClick_upgrade() => doUpgrade(false);

    public void onClick_UpgradeWithAd() => AdvertManager.instance.ShowRewardedAd(() =>
    {
        if (!IsDestroyed) doUpgrade(true);
    });

    /// <summary>One level up; false, with nothing changed, when the gold is short or the paid upgrade is gated.</summary>
    public bool doUpgrade(bool withAd)
    {
        var record = buildingData;
        if (record is null) return false;
        var (price, _, _) = QuarryLinks.values(record.level);
        // The disabled button is not the only way in (a second tap, a key): the gate holds here too.
        if (!withAd && isGated(headquartersLevel, record.level)) return false;
        if (!GameDataManager.instance.upgradeBuilding(record, price, withAd)) return false;

        PhaseBasedHapticManager.Haptic("click", 0f);
        updateUI();
        this.dispatchEvent(new Event<object?>(Events.ON_QUARRY_UPGRADE, null));
        levelUps(record.buildingType.ToString(), record.level, withAd);
        if (withAd) upgradeButton?.Object.GetComponent<UpgradeButton>()?.onUpgraded();
        else GameManager.instance.upgradeCount += 1;
        return true;
    }

    /// <summary>Analytics hook for a level-up; nothing is sent yet.</summary>
    public static void levelUps(string buildingType, int level, bool withAd) { }

    private static void setText(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
