using System.Globalization;
using Fjordheim.Engine.UI;
using Fjordheim.Feedback;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.UI;

/// <summary>
/// The hospital's popup: a full heal of the hero for <see cref="getLifeCoin"/> gold,
/// and, after a rewarded advert, half the soldiers lost in the last war back in the barracks.
/// </summary>
public sealed class HealthPopup : BaseBuildingPopup
{
    public const string ID = PopupID.Hospital;

    public TextLabel? _reviveSoldierCountText;
    public TextLabel? _priceGetLiveText;
    /// <summary>The hero's health now and at full, so the player sees what a heal gives.</summary>
    public TextLabel? _healthText;
    public Button? _reviveButton;
    public Button? _getLifeButton;
    public Button? _watchAdButton;
    public Button? _noReviveButton;
    public PlayerController? _player;
    public InventorySO? _inventory;
    /// <summary>The price of a full heal, in gold.</summary>
    public int getLifeCoin = 10;

    private InventorySO inventory => _inventory ??= InventoryManager.instance.inventorySO;

    public override void OnShowing(object?[]? inData)
    {
        base.OnShowing(inData);
        _inventory = InventoryManager.instance.inventorySO;
        _player = Runtime.FindFirst<PlayerController>();
        updateUI();
    }

    protected override void OnEnable() => this.addListener<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, onGoldChanged);

    protected override void OnDisable() => this.removeListener<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, onGoldChanged);

    private void onGoldChanged(object sender, Event<long> e)
    {
        if (isShowing) updateUI();
    }

    public override void OnLanguageChanged() => updateUI();

    /// <summary>The hero's full health; without a hero in the scene the stored value counts as full.</summary>
    private long fullHealth => _player is { IsDestroyed: false } p ? HeroServices.heroFullHealth(p.charStatInfo) : (long)inventory.health;

    /// <summary>Whether the hero is below full health (a stored 0 stands for full).</summary>
    public bool isHurt
    {
        get
        {
            float stored = inventory.health;
            return stored > 0f && stored < fullHealth;
        }
    }

    public void updateUI()
    {
        var inv = inventory;
        int r = MillitaryPopup.revivable(inv.soldierLossInWar);
        if (_priceGetLiveText != null) _priceGetLiveText.Text = getLifeCoin.ToString(CultureInfo.InvariantCulture);
        if (_healthText != null)
        {
            long full = fullHealth;
            long now = inv.health > 0f ? (long)inv.health : full;
            _healthText.Text = Texts.get(TextKeys.HOSPITAL_HEALTH) + "  " + AppUtility.AbbreviateNumber(now) + " / " + AppUtility.AbbreviateNumber(full);
        }
        if (_reviveSoldierCountText != null) _reviveSoldierCountText.Text = Texts.format(TextKeys.HOSPITAL_REVIVE_COUNT, r);
        if (_getLifeButton != null) _getLifeButton.Interactable = isHurt && inv.goldCount >= getLifeCoin;
        _reviveButton?.Object.SetActive(r != 0);
        _noReviveButton?.Object.SetActive(r == 0);
    }

    /// <summary>
    /// Back to full health for <see cref="getLifeCoin"/> gold, health and gold saved
    /// together. A hero already at full health is not charged.
    /// </summary>
    public bool onClick_GetLife()
    {
        var inv = inventory;
        if (inv.goldCount < getLifeCoin || !isHurt) return false;
        PhaseBasedHapticManager.Haptic("click", 0f);
        inv.health = fullHealth;
        _player?.onGetHealth();
        InventoryManager.instance.addGold(-getLifeCoin, true);
        updateUI();
        return true;
    }

    /// <summary>The revive is paid with a rewarded advert; nothing happens when it is not watched to the end.</summary>
    public void onClick_ReviveWithAd() => AdvertManager.instance.ShowRewardedAd(() =>
    {
        if (!IsDestroyed && isShowing) reviveSoldiers();
    });

    /// <summary>
    /// Half the losses come back, swordsmen first (rounded up), the rest as archers;
    /// the counts and the cleared losses are saved as one.
    /// </summary>
    public int reviveSoldiers()
    {
        var inv = inventory;
        int a = MillitaryPopup.revivable(inv.soldierLossInWar);
        int swordsmen = (int)System.Math.Ceiling(a * 0.5);
        inv.soldierLossInWar = 0;
        var manager = InventoryManager.instance;
        manager.addSoldier(SoldierType.Swordsman, swordsmen, false, false);
        manager.addSoldier(SoldierType.Archer, a - swordsmen, true, true);
        updateUI();
        PopupManager.instance.CloseActivePopup();
        // Shown even over a notice still open below the hospital, which would otherwise swallow it.
        PopupManager.instance.ShowAlways(PopupID.Info, new object?[] { Texts.format(TextKeys.HOSPITAL_REVIVED, a) }, null);
        return a;
    }
}
