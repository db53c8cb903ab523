/*
 * Checks upgrading a quarry through its popup: prices and gains shown, payment in gold or by
 * advert, the headquarters gate and the button's pulse. Every test starts from shown(), which sets
 * gold and levels, builds quarry and popup, and opens the popup on the world's record. The popup
 * and the quarry share that record, so an upgrade raises its level, and the quarry takes over the
 * new rate and capacity at once. Some tests click the buttons; others call doUpgrade, which
 * returns whether the upgrade went through.
 */
using Fjordheim.Rules;
using Fjordheim.UI;
using Fjordheim.Village;
using TovikLib;

namespace Fjordheim.Tests.Quarry;

public class QuarryUpgradeTests : System.IDisposable
{
    private readonly QuarryWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The defaults leave nothing in the way of a paid upgrade: 1000 gold covers the level 1 price
    /// of 100, and headquarters level 5 lifts the gate. A test overrides only what it is about.
    /// Gold and levels are set before the popup opens, so its first display already reflects them.
    /// </summary>
    private (QuarryBuilding quarry, QuarryPopup popup) shown(long stored, int level = 1, long gold = 1000, int headquarters = 5)
    {
        _world.inventory.goldCount = gold;
        _world.headquarters.level = headquarters;
        _world.finished(stored, lastSaved: QuarryWorld.START_TIME, level);
        var quarry = _world.build();
        var popup = _world.popup();
        _world.step();
        PopupManager.instance.Show(PopupID.Quarry, new object?[] { _world.record });
        return (quarry, popup);
    }

    [Fact]
    public void the_popup_shows_this_level_and_what_the_next_one_adds()
    {
        var (_, popup) = shown(stored: 0);

        // Level 1: 100 gold, store 20, 10 a minute; level 2: store 30, 15 a minute.
        Assert.Equal(("20", "10", "100"), (popup.capacityText!.Text, popup.perMinText!.Text, popup.coinForUpgradeText!.Text));
        // The bracketed numbers are differences, not totals: 30 - 20 = 10 for the store and 15 -
        // 10 = 5 a minute.
        Assert.Equal(("Level 2", "(+10)", "(+5)"), (popup.nextLevelText!.Text, popup.nextCapacityIncText!.Text, popup.nextPerMinIncText!.Text));
        Assert.True(popup.upgradeButton!.Interactable);
        Assert.False(popup._requiredImage!.ActiveSelf);
    }

    [Fact]
    public void a_paid_upgrade_changes_rate_and_capacity_at_once_and_keeps_the_store()
    {
        var (quarry, popup) = shown(stored: 7);
        // Half a second is worth less than a tenth of a stone, so the store still reads 7
        // afterwards.
        _world.run(0.5f);

        popup.upgradeButton!.Click();

        Assert.Equal(2, _world.record.level);
        Assert.Equal(900, _world.inventory.goldCount);
        Assert.Equal((30L, 15.0 / 60.0), (quarry.maxCapacity, quarry.stonePerSec));
        Assert.Equal(7, _world.record.storagedStone);
        Assert.Equal("7/30", quarry.storageText);
        Assert.Equal(15f, GameDataManager.instance.stonePerMin);
        Assert.Equal(1, _world.eventsNamed(Events.ON_QUARRY_UPGRADE));
        // Counts paid upgrades towards the next interstitial, which comes with the third.
        Assert.Equal(1, GameManager.instance.upgradeCount);
        Assert.Equal(("30", "15", "150", "Level 3"), (popup.capacityText!.Text, popup.perMinText!.Text, popup.coinForUpgradeText!.Text, popup.nextLevelText!.Text));
        // The button pulses on its own click, paid or not.
        Assert.True(popup.upgradeButton.Object.GetComponent<UpgradeButton>()!.isPulsing);
    }

    [Fact]
    public void an_advert_upgrade_is_free_is_not_counted_and_pulses_the_button()
    {
        var (quarry, popup) = shown(stored: 3, gold: 0);
        // Without gold the paid button is off, which shows that the advert button does not depend
        // on it.
        Assert.False(popup.upgradeButton!.Interactable);

        popup._watchAdButton!.Click();

        Assert.Equal(1, _world.adverts.RewardedShown);
        Assert.Equal(2, _world.record.level);
        Assert.Equal(0, _world.inventory.goldCount);
        Assert.Equal(0, GameManager.instance.upgradeCount);
        Assert.Equal(30, quarry.maxCapacity);
        // The paid button pulses although it was not the one clicked, so the pulse here comes from
        // the upgrade itself.
        Assert.True(popup.upgradeButton.Object.GetComponent<UpgradeButton>()!.isPulsing);
    }

    [Fact]
    public void an_advert_closed_early_upgrades_nothing()
    {
        var (_, popup) = shown(stored: 3, gold: 0);
        // The fake service then shows the advert without granting its reward, and without a reward
        // the level must stay.
        _world.adverts.GrantRewards = false;
        popup.onClick_UpgradeWithAd();
        Assert.Equal(1, _world.record.level);
        Assert.Equal(0, _world.eventsNamed(Events.ON_QUARRY_UPGRADE));
    }

    [Fact]
    public void without_the_gold_a_paid_upgrade_changes_nothing()
    {
        var (quarry, popup) = shown(stored: 3, gold: 99);
        Assert.False(popup.upgradeButton!.Interactable);

        // Called directly because the button is off: doUpgrade checks the gold itself and does not
        // rely on the button's state. 99 is one short of the price.
        Assert.False(popup.doUpgrade(false));

        Assert.Equal((1, 99L, 20L), (_world.record.level, _world.inventory.goldCount, quarry.maxCapacity));
        Assert.Equal(0, _world.eventsNamed(Events.ON_QUARRY_UPGRADE));
    }

    // (headquarters level, quarry level, paid upgrade allowed)
    [Theory]
    [InlineData(2, 20, false)]   // 2 × 10 < 21: wait for headquarters level 3
    [InlineData(5, 20, true)]    // from level 5 on there is no limit
    [InlineData(2, 19, true)]
    [InlineData(1, 10, false)]
    [InlineData(4, 40, false)]
    [InlineData(4, 39, true)]
    [InlineData(5, 60, true)]
    public void the_headquarters_level_gates_the_paid_upgrade_below_level_five(int headquarters, int level, bool allowed)
    {
        // Gold far above any price in these cases, so the headquarters level alone decides. The
        // level aimed for must not exceed ten times the headquarters level: from 19 to 20 passes
        // with headquarters 2, from 20 to 21 does not.
        var (_, popup) = shown(stored: 0, level: level, gold: long.MaxValue / 2, headquarters: headquarters);

        Assert.Equal(!allowed, popup._requiredImage!.ActiveSelf);
        Assert.Equal(allowed, popup.upgradeButton!.Interactable);
        if (!allowed) Assert.Equal("Requires Headquarters level " + (headquarters + 1), popup._requiredLevelText!.Text);

        // The gate holds inside doUpgrade as well as on the button: a refused call returns false
        // and leaves the level alone.
        Assert.Equal(allowed, popup.doUpgrade(false));
        Assert.Equal(allowed ? level + 1 : level, _world.record.level);
    }

    // The window closes up around the required-level banner: shown, it sits between
    // the level line and the buttons; away, no empty band is left where it was.
    [Theory]
    [InlineData(1, 10)]
    [InlineData(5, 10)]
    public void the_popup_has_no_empty_band_with_or_without_the_required_level_banner(int headquarters, int level)
    {
        var (_, popup) = shown(stored: 0, level: level, gold: 1000, headquarters: headquarters);
        // One more frame after opening, so the rectangles are measured on a layout that has taken
        // in the banner's state.
        _world.step();
        var ui = Fjordheim.Engine.UI.UISystem.For(_world.runtime);
        var view = new System.Numerics.Vector2(1080f, 1920f);
        var levelLine = ui.ScreenRectOf(popup.nextLevelText!, view, null)!.Value;
        var buttons = ui.ScreenRectOf(popup.upgradeButton!.Object.GetComponent<Fjordheim.Engine.UI.Image>()!, view, null)!.Value;
        // Screen Y grows downwards, so the gap runs from the bottom of the level line to the top
        // of whatever comes next: the banner when it is shown, otherwise the buttons.
        float below = buttons.Y;
        if (popup._requiredImage!.ActiveSelf)
        {
            var banner = ui.ScreenRectOf(popup._requiredImage.GetComponent<Fjordheim.Engine.UI.Image>()!, view, null)!.Value;
            Assert.True(banner.Y >= levelLine.Bottom && banner.Bottom <= buttons.Y, $"banner {banner} overlaps the level line {levelLine} or the buttons {buttons}");
            below = banner.Y;
        }
        float gap = below - levelLine.Bottom;
        Assert.InRange(gap, 0f, 160f);
    }

    [Fact]
    public void the_required_level_text_follows_the_headquarters()
    {
        var (_, popup) = shown(stored: 0, level: 20, gold: 10_000_000, headquarters: 1);
        // The text names the next headquarters level, even when that one is not yet enough: for
        // quarry level 21, headquarters 1 asks for 2 and headquarters 2 for 3. At 3 the limit is
        // 30 and the banner goes.
        Assert.Equal("Requires Headquarters level 2", popup._requiredLevelText!.Text);

        _world.headquarters.level = 2;
        // The headquarters level was set straight on its record, so the popup is told to refresh
        // by hand.
        popup.updateUI();
        Assert.Equal("Requires Headquarters level 3", popup._requiredLevelText.Text);

        _world.headquarters.level = 3;
        popup.updateUI();
        Assert.False(popup._requiredImage!.ActiveSelf);
        Assert.True(popup.upgradeButton!.Interactable);
    }

    [Fact]
    public void gold_earned_while_the_popup_is_open_enables_the_button()
    {
        var (_, popup) = shown(stored: 0, gold: 40);
        Assert.False(popup.upgradeButton!.Interactable);

        // 40 + 60 is exactly the price of 100, which is enough. The popup is not refreshed by hand
        // here: it has to react to the added gold itself.
        InventoryManager.instance.addGold(60, true);

        Assert.True(popup.upgradeButton.Interactable);
    }

    [Fact]
    public void every_third_paid_upgrade_shows_an_interstitial()
    {
        var (_, popup) = shown(stored: 0, gold: 100000);
        for (int i = 0; i < 3; i++) Assert.True(popup.doUpgrade(false));

        Assert.Equal(4, _world.record.level);
        Assert.Equal(1, _world.adverts.InterstitialsShown);
        // The count starts over once the interstitial has been shown, so the next one takes three
        // more paid upgrades.
        Assert.Equal(0, GameManager.instance.upgradeCount);
    }

    [Fact]
    public void a_pulse_started_again_restarts_from_full_size()
    {
        var (_, popup) = shown(stored: 0);
        var pulse = popup.upgradeButton!.Object.GetComponent<UpgradeButton>()!;
        pulse.onUpgraded();
        // Stops part way through the pulse, while the button is visibly enlarged.
        _world.step(9);
        Assert.True(pulse.Node.LocalScale.X > 1.01f);

        pulse.onUpgraded();
        // Checked before any further frame, so the restart itself must reset the scale. Starting
        // from the enlarged size would let quick repeated upgrades leave the button bigger than
        // before.
        Assert.Equal(1f, pulse.Node.LocalScale.X, 3);
        _world.run(0.5f);
        Assert.False(pulse.isPulsing);
        Assert.Equal(1f, pulse.Node.LocalScale.X, 2);
    }
}
