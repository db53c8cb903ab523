using System;
using Fjordheim.Combat;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Feedback;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Items;

/// <summary>
/// The shop's popup: the current offer's grade and rate, half or all of the
/// carried stone for gold at that rate, the step to the next offer, and at the
/// last offer a rewarded advert that trades all the stone at the Unique rate.
/// </summary>
public sealed class ShopPopup : BaseBuildingPopup
{
    public OfferOption _offerOption1;
    public OfferOption _offerOption2;

    public TextLabel? _stone1Text;
    public TextLabel? _gold1Text;
    public TextLabel? _stone2Text;
    public TextLabel? _gold2Text;
    public TextLabel? _stonePerGoldText;
    public TextLabel? _offerTypeText;
    public TextLabel? _adButtonStoneText;
    public TextLabel? _adButtonGoldText;
    /// <summary>Says how much stone a trade needs while the offer panel is away.</summary>
    public TextLabel? _insufficientText;
    public Image? _offerTypeImage;
    /// <summary>The round badge behind the grade picture, coloured by grade; optional.</summary>
    public Image? _offerTypeBadge;
    /// <summary>The grade pictures, one per <see cref="OfferType"/> in its order.</summary>
    public string[] offerTypeSprites = Array.Empty<string>();
    /// <summary>Each grade picture's colour, in the same order.</summary>
    public Engine.Rendering.Color[] offerTypeColors = Array.Empty<Engine.Rendering.Color>();
    public SceneObject? _offerPanel;
    public SceneObject? _insufficientPanel;
    public SceneObject? _watchAdBand;
    public SceneObject? _closeBand;
    public Button? _nextOfferButton;
    public Button? _option1Button;
    public Button? _option2Button;
    public Button? _watchAdButton;

    public ShopOfferHandler? _offerHandler;
    public InventoryManager? _inventory;

    /// <summary>The offer on show, or null when the pool gave none.</summary>
    public Offer? shownOffer { get; private set; }
    public bool shownIsLast { get; private set; }

    private bool _trading;

    protected override void OnEnable() => this.addListener<long>(Events.ON_UPDATE_STONE_COUNT_UI, onStoneChanged);

    protected override void OnDisable() => this.removeListener<long>(Events.ON_UPDATE_STONE_COUNT_UI, onStoneChanged);

    // Stone picked up while the popup is open (the hero's last pieces landing) changes what he can trade.
    private void onStoneChanged(object sender, Event<long> e)
    {
        if (isShowing && !_trading) nextOffer(false);
    }

    private long carriedStone => (_inventory ?? InventoryManager.instance).inventorySO.stoneCount;

    public override void OnShowing(object?[]? inData)
    {
        base.OnShowing(inData);
        _offerHandler = ShopOfferHandler.instance;
        _inventory = InventoryManager.instance;
        _watchAdBand?.SetActive(false);
        _closeBand?.SetActive(false);
        nextOffer(false);
    }

    // The offer stays; only its sentences are said again in the new language.
    public override void OnLanguageChanged()
    {
        int rate = shownOffer?.offeredStone ?? 0;
        setText(_stonePerGoldText, Texts.format(TextKeys.SHOP_RATE, AppUtility.AbbreviateNumber(rate)));
        if (_insufficientPanel?.ActiveSelf == true) setText(_insufficientText, Texts.format(TextKeys.SHOP_NOT_ENOUGH, AppUtility.AbbreviateNumber(stoneNeeded(rate))));
    }

    public void nextOffer(bool hasPass)
    {
        var handler = _offerHandler ??= ShopOfferHandler.instance;
        var (isLast, offer) = handler.getNextOffer(hasPass);
        shownOffer = offer;
        shownIsLast = isLast;
        int rate = offer?.offeredStone ?? 0;
        setText(_stonePerGoldText, Texts.format(TextKeys.SHOP_RATE, AppUtility.AbbreviateNumber(rate)));
        (_offerOption1, _offerOption2) = offer is null ? (default, default) : calculationOffer(rate, carriedStone);
        bool enough = _offerOption1.stones > 1;
        _offerPanel?.SetActive(enough);
        _insufficientPanel?.SetActive(!enough);
        if (!enough) setText(_insufficientText, Texts.format(TextKeys.SHOP_NOT_ENOUGH, AppUtility.AbbreviateNumber(stoneNeeded(rate))));
        updateUI(isLast, offer);
    }

    /// <summary>
    /// Half and all of <paramref name="totalStone"/>, each rounded down to whole coins at
    /// <paramref name="stonesPerGold"/> stones a coin. Whole numbers throughout: a large
    /// stock must never round up to stone the player does not have.
    /// </summary>
    public static (OfferOption half, OfferOption all) calculationOffer(int stonesPerGold, long totalStone)
    {
        if (stonesPerGold < 1 || totalStone < 1) return (default, default);
        long coins = totalStone / stonesPerGold;
        long halfCoins = coins / 2;
        return (new OfferOption(halfCoins * stonesPerGold, halfCoins), new OfferOption(coins * stonesPerGold, coins));
    }

    /// <summary>The least stone whose half buys at least two stones' worth at <paramref name="stonesPerGold"/>.</summary>
    public static long stoneNeeded(int stonesPerGold) => stonesPerGold >= 2 ? 2L * stonesPerGold : 4L;

    public void updateUI(bool isLast, Offer? offer)
    {
        if (_option1Button != null) _option1Button.Interactable = _offerOption1.golds != 0;
        if (_option2Button != null) _option2Button.Interactable = _offerOption2.golds != 0;
        setText(_stone1Text, AppUtility.AbbreviateNumber(_offerOption1.stones));
        setText(_gold1Text, AppUtility.AbbreviateNumber(_offerOption1.golds));
        setText(_stone2Text, AppUtility.AbbreviateNumber(_offerOption2.stones));
        setText(_gold2Text, AppUtility.AbbreviateNumber(_offerOption2.golds));
        if (offer is not null)
        {
            int grade = (int)offer.offerType;
            setText(_offerTypeText, TextKeys.shopGrade(offer.offerType));
            if (_offerTypeImage != null)
            {
                if (grade < offerTypeSprites.Length) _offerTypeImage.Icon = offerTypeSprites[grade];
            }
            if (grade < offerTypeColors.Length && (_offerTypeBadge ?? _offerTypeImage) is { } tinted) tinted.Color = offerTypeColors[grade];
        }
        _nextOfferButton?.Object.SetActive(!isLast);
        var unique = isLast ? (_offerHandler ??= ShopOfferHandler.instance).uniqOffer() : null;
        _watchAdBand?.SetActive(unique is not null);
        if (unique is null) return;
        var (_, all) = calculationOffer(unique.offeredStone, carriedStone);
        setText(_adButtonStoneText, AppUtility.AbbreviateNumber(all.stones));
        setText(_adButtonGoldText, AppUtility.AbbreviateNumber(all.golds));
    }

    /// <summary>0 trades the first option (half the stone), anything else the second (all of it).</summary>
    public void onClick_AcceptTheOffer(int id)
    {
        var option = id == 0 ? _offerOption1 : _offerOption2;
        // A disabled button is not the only way in (a key, a second tap): nothing for nothing.
        if (option.golds <= 0 || !isShowing) return;
        PhaseBasedHapticManager.Haptic("buy_shop", 0f);
        startTrade(option.stones, option.golds);
    }

    /// <summary>
    /// Takes the stone and pays the gold, with a fresh offer sequence, as one commit
    /// before anything shows it: a kill in between keeps all of the trade or none.
    /// Refused (false, nothing changed) when the stone does not cover it.
    /// </summary>
    public bool startTrade(long stones, long golds)
    {
        var inventoryManager = _inventory ??= InventoryManager.instance;
        var inventory = inventoryManager.inventorySO;
        if (stones < 0 || golds <= 0 || inventory.stoneCount < stones) return false;

        _trading = true;
        try { trade(inventoryManager, inventory, stones, golds); }
        finally { _trading = false; }
        Hide(false);
        return true;
    }

    private void trade(InventoryManager inventoryManager, InventorySO inventory, long stones, long golds)
    {
        var shop = Database.instance.shopOfferSO;
        inventoryManager.addStone(-stones, false, false);
        inventoryManager.addGold(golds, false, false);
        shop.reset();
        Database.instance.commit(inventory, shop);

        this.dispatchEvent(new Event<long>(Events.ON_UPDATE_STONE_COUNT_UI, inventory.stoneCount));
        this.dispatchEvent(new Event<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI, inventory.goldCount));
        GameSounds.moment("coin");
        Runtime.FindFirst<PlayerController>()?.showCollectedStoneCountUI(golds, TextType.Coin);
        // The back shows the stones the player still owns.
        this.dispatchEvent(new Event<long>(Events.ON_PLAYER_CARRIED_STONE_UPDATED, inventory.stoneCount));
    }

    public void onClick_NewOffer()
    {
        nextOffer(true);
        PhaseBasedHapticManager.Haptic("click", 0f);
    }

    public void onClick_OfferWithAd()
    {
        AdvertManager.instance.ShowRewardedAd(() =>
        {
            if (!IsDestroyed && isShowing) showOfferWithAd();
        });
        PhaseBasedHapticManager.Haptic("click", 0f);
    }

    public void showOfferWithAd()
    {
        var unique = (_offerHandler ??= ShopOfferHandler.instance).uniqOffer();
        if (unique is null) return;
        var (_, all) = calculationOffer(unique.offeredStone, carriedStone);
        if (startTrade(all.stones, all.golds)) onWatchAd("shop_offer");
    }

    /// <summary>Analytics hook for a watched advert; nothing is sent yet.</summary>
    public static void onWatchAd(string text) { }

    public void onClick_Close() => Hide(true);

    public override void OnHiding()
    {
        base.OnHiding();
        var handler = _offerHandler ??= ShopOfferHandler.instance;
        // Leaving at the last offer discards the sequence: the next visit draws afresh.
        if (handler != null && handler.offerIndex == ShopOfferHandler.SEQUENCE_SIZE - 1) handler.resetOffers();
    }

    private static void setText(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
