/*
 * Builds the village screen on top of the shared game screen. GameScreen.build runs first and
 * returns the parts; the resource bar then gets a canvas of its own, while the popups go onto the
 * canvas and into the popup manager that came with those parts. The quarry, shop, defence and
 * blacksmith popups come from their own builders, and the headquarters popup is put together here,
 * its widgets stored in the popup's fields and its buttons wired to the popup's handlers.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Hero;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Rules;
using Fjordheim.Persistence;
using Fjordheim.UI;
using Fjordheim.Village;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Content;

/// <summary>The village screen: resource bar, popups and the headquarters popup.</summary>
public static class HudKit
{
    public static void build(Runtime runtime, VillageContent content)
    {
        var parts = GameScreen.build(runtime);

        var canvas = UIBuilder.ScreenCanvas(runtime, "ResourceCanvas", 20);
        var hud = canvas.Object;
        var gold = counter(canvas.Node, "Gold", "coin", new Vector2(40, -40));
        // A counter is 270 wide, so gold runs from 40 to 310 and leaves a gap of 30 before this
        // one at 340; a wider counter needs a larger offset here.
        var stone = counter(canvas.Node, "Stone", "stone", new Vector2(340, -40));
        // Under the gold: beside the stone it would run into the vibration switch in the corner.
        var army = counter(canvas.Node, "Army", "army", new Vector2(40, -146));
        var bar = hud.AddComponent<UIResourcesManager>();
        bar._locationType = LocationType.Home;
        bar._goldText = gold.text;
        bar._stoneText = stone.text;
        bar._armyText = army.text;
        // The army hands over its whole counter besides its label, so the bar can act on
        // background, icon and number together.
        bar._armyUIArea = army.root;

        // The info popup's parent serves as the popup canvas, so that popup must already hang
        // under it; without a parent this line throws.
        var popupCanvas = parts.info.Object.Parent!.Node;
        QuarryTemplates.popup(popupCanvas, parts.popups);
        ShopTemplates.popup(popupCanvas, parts.popups);
        DefencePopups.build(popupCanvas, parts.popups, GameContent.of(runtime).popups.hospital.getLifeCoin);
        ItemKit.blacksmith(popupCanvas, parts.popups);
        var w = PopupWindows.window(popupCanvas, "HeadquartersPopup", modal: false, new Vector2(860, 800), "", "shield", PopupWindows.GOLD);
        var popup = w.root.AddComponent<HeadquartersPopup>();
        popup.animContainer = w.panel.Rect.Node;
        popup._titleText = w.title;
        PopupWindows.sitLow(w);
        popup._headquartersSO = content.headquartersSO();
        // The window's stock body gives way to the labels laid on the panel below.
        w.body.Object.SetActive(false);
        var panel = w.panel.Rect.Node;
        popup._nextLevelText = UIBuilder.Text(panel, "NextLevel", "", new Vector2(0.5f, 0.585f), new Vector2(700, 90), 64f, PopupWindows.INK);
        popup._nextLevelText.Bold = true;
        var price = UIBuilder.Element(panel, "Price", new Vector2(0.5f, 0.475f), new Vector2(500, 100));
        popup._upgradePriceText = PopupWindows.price(price.Node, "stone", PopupWindows.INK);
        // Takes the price's spot at 0.475 of the panel's height, so with both active the two would
        // be drawn over each other.
        popup._upgradesCompletedLabel = UIBuilder.Text(panel, "Completed", TextKeys.HQ_MAX_LEVEL, new Vector2(0.5f, 0.475f), new Vector2(600, 90), 60f, PopupWindows.RED);
        popup._upgradesCompletedLabel.Bold = true;
        // Same height again, but 250 to the right: half the price's width of 500, which centres it
        // on the price's right edge.
        popup._decreasedStoneText = UIBuilder.Text(panel, "Decreased", "", new Vector2(0.5f, 0.475f), new Vector2(300, 80), 54f, PopupWindows.GREEN, new Vector2(250, 0));
        popup._decreasedStoneText.Bold = true;
        popup._upgradeButton = PopupWindows.button(w.panel, "UpgradeButton", TextKeys.HQ_UPGRADE, PopupWindows.GREEN, new Vector2(0, 200), new Vector2(440, 120));
        popup._upgradeButton.OnClick.AddListener(popup.onClick_Upgrade);
        popup._watchAdButton = PopupWindows.button(w.panel, "WatchAdButton", TextKeys.HQ_WATCH_AD, PopupWindows.BLUE, new Vector2(0, 60), new Vector2(440, 110));
        popup._watchAdButton.OnClick.AddListener(popup.onClick_DecreaseStoneWithAd);
        WatchAdButton.attach(popup._watchAdButton);
        var close = UIBuilder.Button(panel, "CloseButton", "", new Vector2(1f, 1f), new Vector2(96, 96), PopupWindows.RED, new Vector2(-20, -20));
        var cross = UIBuilder.Image(close.Object.Node, "Icon", new Vector2(0.5f), new Vector2(60, 60), Color.White);
        cross.Icon = "close";
        // Lets a tap on the cross reach the button beneath it.
        cross.RaycastTarget = false;
        close.OnClick.AddListener(() => popup.Hide(true));
        // Registered last, when its fields and listeners are in place.
        parts.popups.addPopup(HeadquartersPopup.ID, popup);
    }

    private static (SceneObject root, TextLabel text) counter(SceneNode canvas, string name, string icon, Vector2 fromTopLeft)
    {
        var root = UIBuilder.Element(canvas, name + "Counter", new Vector2(0f, 1f), new Vector2(270, 96), fromTopLeft, new Vector2(0f, 1f));
        // The zero size is made good by Stretch on the next line, which fits the background to the
        // root.
        var back = UIBuilder.Image(root.Node, "Back", new Vector2(0.5f), Vector2.Zero, new Color(0.08f, 0.1f, 0.14f, 0.6f));
        back.Rect.Stretch();
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 44f;
        back.RaycastTarget = false;
        var image = UIBuilder.Image(root.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(76, 76), Color.White, new Vector2(50, 0));
        image.Icon = icon;
        image.RaycastTarget = false;
        var text = UIBuilder.Text(root.Node, "Amount", "0", new Vector2(0f, 0.5f), new Vector2(170, 84), 50f, Color.White, new Vector2(175, 0));
        text.Bold = true;
        text.Alignment = TextAlignment.Left;
        text.OutlineWidth = 3f;
        return (root.Object, text);
    }
}
