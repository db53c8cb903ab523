/*
 * Turns the scene into the plain facts the scripted player decides from: the hero's state, places
 * to walk to and rectangles to press. A look refreshes the cached object lists when they are due,
 * clears the view, then lets the lookAt methods fill it in turn. Their order counts: the buildings
 * step measures from the hero's position, and the fight step asks whether he is at home. The
 * cached objects may have been destroyed or switched off since the last scan, so they are tested
 * again before use.
 */
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Enemies;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;
using Fjordheim.Village;

namespace Fjordheim.Periphery;

/// <summary>
/// Fills an <see cref="AutoPlayView"/> from the running scene: only looks,
/// never changes anything. Button rectangles come from the same layout the
/// screen is drawn and hit-tested with, so a press lands where a finger would.
/// </summary>
public sealed class AutoPlayEyes
{
    /// <summary>
    /// The scene is searched for rocks, buildings and screens every this many
    /// frames (about a glance); in between the found ones are looked at again.
    /// </summary>
    public const int RESCAN_FRAMES = 20;

    private readonly List<BaseBuilding> _buildings = new();
    private readonly List<MineBlock> _rocks = new();
    private readonly List<Portal> _portals = new();
    private PlayerController? _player;
    private AdvertOverlay? _overlay;
    private HeadquartersPopup? _hqPopup;
    private QuarryPopup? _quarryPopup;
    private HealthPopup? _hospitalPopup;
    private BaseAttackManager? _raids;
    private UIGameCanvas? _gameCanvas;
    private readonly List<VikingBuilding> _enemyBuildings = new();
    private readonly List<Coin> _coins = new();
    private readonly List<CreatureController> _creatures = new();
    private readonly List<SoldierController> _soldiers = new();
    /// <summary>
    /// Looks since the last scan. The largest value means a scan is due, which is how the first
    /// look gets its lists.
    /// </summary>
    private int _sinceScan = int.MaxValue;

    /// <summary>Searches the scene at the next look.</summary>
    public void rescan() => _sinceScan = int.MaxValue;

    private void scan(Runtime runtime)
    {
        _sinceScan = 0;
        _buildings.Clear();
        _rocks.Clear();
        _portals.Clear();
        _enemyBuildings.Clear();
        _coins.Clear();
        _creatures.Clear();
        _soldiers.Clear();
        runtime.FindAll(_buildings);
        runtime.FindAll(_rocks);
        runtime.FindAll(_portals);
        runtime.FindAll(_enemyBuildings);
        runtime.FindAll(_coins);
        runtime.FindAll(_creatures);
        runtime.FindAll(_soldiers);
        // Inactive popups are found too, because the heal price and the headquarters data are read
        // from them while they are closed.
        _hospitalPopup = runtime.FindFirst<HealthPopup>(includeInactive: true);
        _raids = runtime.FindFirst<BaseAttackManager>();
        _gameCanvas = runtime.FindFirst<UIGameCanvas>(includeInactive: true);
        _player = runtime.FindFirst<PlayerController>();
        _overlay = runtime.FindFirst<AdvertOverlay>();
        _hqPopup = runtime.FindFirst<HeadquartersPopup>(includeInactive: true);
        _quarryPopup = runtime.FindFirst<QuarryPopup>(includeInactive: true);
    }

    public void look(Runtime runtime, AutoPlayView v)
    {
        // A scan sets the count to 0 and the next twenty looks raise it to 20, so the twenty-first
        // scans again. A destroyed player forces a scan at once; one that was not found at all
        // waits for the count.
        if (_sinceScan >= RESCAN_FRAMES || (_player is not null && _player.IsDestroyed)) scan(runtime);
        else _sinceScan++;
        v.clear();
        v.time = runtime.Clock.Now;
        // Needed before lookAtScreens, which works out its rectangles for this view size.
        v.viewSize = runtime.Input.ViewSize;
        lookAtScreens(runtime, v);
        lookAtHero(runtime, v);
        lookAtRocks(runtime, v);
        lookAtBuildings(runtime, v);
        lookAtPortals(runtime, v);
        lookAtFight(v);
    }

    /// <summary>
    /// The war as a person sees it on the screen: the enemy buildings still standing,
    /// the coins on the ground, whoever comes at the hero, and where his own soldiers are.
    /// </summary>
    private void lookAtFight(AutoPlayView v)
    {
        foreach (var b in _enemyBuildings)
            if (!b.IsDestroyed && !b.isDeath && b.Object.ActiveInHierarchy) v.enemyBuildings.Add(b.Node.Position);
        foreach (var c in _coins)
            if (!c.IsDestroyed && !c.isFlying && c.Object.ActiveInHierarchy) v.coins.Add(c.Node.Position);

        var raids = _raids is { IsDestroyed: false } r0 ? r0 : null;
        v.raid = raids is not null && raids.isRaiding;
        // Raiders become foes only while the raid is on; creatures are added below with or without
        // one.
        if (raids is not null && v.raid)
            foreach (var r in raids.raiders)
                if (!r.IsDestroyed && !r.isDeath && r.Object.ActiveInHierarchy) v.foes.Add(r.Node.Position);
        foreach (var c in _creatures)
            if (!c.IsDestroyed && !c.isDeath && c.Object.ActiveInHierarchy) v.foes.Add(c.Node.Position);

        var sum = Vector3.Zero;
        int own = 0;
        foreach (var s in _soldiers)
        {
            if (s.IsDestroyed || s.isDeath || !s.Object.ActiveInHierarchy) continue;
            // Innocent is the hero's own side here. Soldiers of another team count as foes only
            // away from home; at home the foes come from the raid's list and the creatures.
            if (s.team == Team.Innocent)
            {
                sum += s.Node.Position;
                own++;
            }
            else if (!v.atHome) v.foes.Add(s.Node.Position);
        }
        // With no living soldier there is nothing to average, so hasArmy is not set and the
        // division by zero is avoided. Two soldiers at X 2 and X 6 put the centre at X 4.
        if (own > 0)
        {
            v.hasArmy = true;
            v.armyCentre = sum / own;
        }
    }
    /// <summary>
    /// Sorts the active portals into ways out and hazards. Away from home the brain takes
    /// hasWayHome as the sign that the fighting is over, so a portal that is not red must be
    /// reported only once it is active.
    /// </summary>
    private void lookAtPortals(Runtime runtime, AutoPlayView v)
    {
        foreach (var p in _portals)
        {
            if (p.IsDestroyed || !p.Object.ActiveInHierarchy) continue;
            if (p.portalType == PortalType.Red)
            {
                // Each active red portal is a hazard to walk round, but only the first one found
                // becomes the gate to war.
                v.hazards.Add(p.Node.Position);
                if (!v.hasWarGate)
                {
                    v.hasWarGate = true;
                    v.warGate = p.Node.Position;
                }
            }
            else if (!v.hasWayHome)
            {
                v.hasWayHome = true;
                v.wayHome = p.Node.Position;
            }
        }
    }

    /// <summary>
    /// Reports what covers the screen, the most pressing first: the game-over screen returns before
    /// any popup is considered, and of the open popups only the last in the list is read. An advert
    /// does not end the method, but the brain deals with it before the rest.
    /// </summary>
    private void lookAtScreens(Runtime runtime, AutoPlayView v)
    {
        var ui = UISystem.For(runtime);
        if (_overlay is { IsDestroyed: false, IsShowing: true } overlay)
        {
            v.advertShowing = true;
            v.advertClose = rectOf(ui, overlay.CloseButton, v.viewSize);
        }

        // Killed at home: the game-over screen and its one button, pressed once it has faded in.
        if (_gameCanvas is { IsDestroyed: false, _gameOverCanvas: { } over } && over.Object.ActiveInHierarchy && over.Alpha >= 0.95f
            && findButton(over.Object, "PlayAgainButton") is { } again)
        {
            v.tapToCloseOpen = true;
            // If the button cannot be pressed this is null, and the brain then presses the middle
            // of the view instead.
            v.tapToClose = pressable(ui, again, v.viewSize);
            return;
        }

        if (!PopupManager.hasInstance) return;
        var open = PopupManager.instance.activePopups;
        if (open.Count == 0) return;
        var top = open[^1];
        if (top == null || !top.isShowing) return;
        v.openPopup = popupId(top);
        switch (top)
        {
            case HeadquartersPopup hq:
                // Null while the button is unusable; the brain then goes on choosing goals, and
                // gives this upgrade up for a while if none appears.
                v.upgradeButton = pressable(ui, hq._upgradeButton, v.viewSize);
                return;
            case QuarryPopup quarry:
                v.upgradeButton = pressable(ui, quarry.upgradeButton, v.viewSize);
                return;
            case MillitaryPopup barracks:
                v.barracksOpen = true;
                v.buySwordman = pressable(ui, barracks._swordmanButton, v.viewSize);
                v.buyArcher = pressable(ui, barracks._archerButton, v.viewSize);
                v.popupClose = pressable(ui, findButton(top.Object, "CloseButton"), v.viewSize);
                return;
            case HealthPopup hospital:
                v.hospitalOpen = true;
                v.healButton = pressable(ui, hospital._getLifeButton, v.viewSize);
                v.popupClose = pressable(ui, findButton(top.Object, "CloseButton"), v.viewSize);
                return;
        }
        // Any other popup is a message or a question: a person reads it and goes on
        // (OK, yes: the questions asked on the way are about giving up losses the
        // hospital could revive only by an advert), or takes the death form home.
        var ok = findButton(top.Object, "OkButton") ?? findButton(top.Object, "YesButton")
            ?? findButton(top.Object, "PerformButton") ?? findButton(top.Object, "CloseButton");
        // With no known button the popup is reported by its id alone and does not hold the hero
        // up.
        if (ok is null) return;
        v.tapToCloseOpen = true;
        v.tapToClose = pressable(ui, ok, v.viewSize);
    }

    /// <summary>
    /// Finds the id by reference among the registered popups; one that is not registered goes by
    /// its object's name.
    /// </summary>
    private static string popupId(Popup popup)
    {
        foreach (var info in PopupManager.instance.popupInfos)
            if (ReferenceEquals(info.popup, popup)) return info.popupId;
        return popup.Object.Name;
    }

    private static ScreenRect? pressable(UISystem ui, Button? button, Vector2 view)
    {
        if (button is not { IsInteractable: true } || !button.Object.ActiveInHierarchy) return null;
        return rectOf(ui, button, view);
    }

    /// <summary>
    /// Searches depth first below the root, which is not tested itself. An inactive child is
    /// skipped with all beneath it, so a hidden button is not found, and a matching name without a
    /// Button does not stop the search.
    /// </summary>
    private static Button? findButton(SceneObject root, string name)
    {
        foreach (var child in root.Node.Children)
        {
            var o = child.Object;
            if (!o.ActiveSelf) continue;
            if (o.Name == name && o.GetComponent<Button>() is { } b) return b;
            if (findButton(o, name) is { } deeper) return deeper;
        }
        return null;
    }

    private void lookAtHero(Runtime runtime, AutoPlayView v)
    {
        var inventory = GameRecords.tryInventorySO();
        v.stoneCount = inventory?.stoneCount ?? 0;
        v.atHome = GameManager.playerLocationType == LocationType.Home;
        if (inventory is not null)
        {
            v.gold = inventory.goldCount;
            v.swordsmen = inventory.swordmanCount;
            v.archers = inventory.archerCount;
            if (GameMathManager.hasInstance)
            {
                var (sword, archer) = GameMathManager.getSoldierPrices();
                // The cheaper of the two, so that gold for either kind is enough to want soldiers:
                // prices of 50 and 80 give 50.
                v.soldierPrice = System.Math.Min(sword, archer);
            }
        }
        if (_hospitalPopup is { IsDestroyed: false } hospital) v.healPrice = hospital.getLifeCoin;

        if (_player is { IsDestroyed: false, IsActiveAndEnabled: true } player)
        {
            // A dead hero still has his position and health filled in, but without hasHero the
            // brain only stands.
            v.hasHero = !player.isDeath;
            v.heroPosition = player.Node.Position;
            v.heroHealth = player.currentHealth;
            v.heroMaxHealth = HeroServices.heroFullHealth(player.charStatInfo);
            if (player.GetComponent<BackStackController>() is { } stack) v.backCapacity = stack.maxCapacity;
        }
    }

    private void lookAtRocks(Runtime runtime, AutoPlayView v)
    {
        foreach (var r in _rocks)
            if (!r.IsDestroyed && !r.isDeath && r.Object.ActiveInHierarchy) v.rocks.Add(r.Node.Position);
    }

    private void lookAtBuildings(Runtime runtime, AutoPlayView v)
    {
        var inventory = GameRecords.tryInventorySO();
        long stone = inventory?.stoneCount ?? 0;
        long gold = inventory?.goldCount ?? 0;
        int adverts = inventory?.mainBuildingAdCount ?? 0;
        var hqPopup = _hqPopup is { IsDestroyed: false } h ? h : null;
        bool hasQuarryPopup = _quarryPopup is { IsDestroyed: false };
        int hqLevel = 1;

        // A pass of its own, because a quarry's gate depends on the headquarters level and the
        // quarry may come first in the list. Without a finished headquarters the level stays 1.
        foreach (var b in _buildings)
            if (!b.IsDestroyed && b.buildingData.buildingType == BuildingType.Main && b.buildingData.constructionCompleted) hqLevel = b.buildingData.level;

        float bestSite = float.MaxValue;
        foreach (var b in _buildings)
        {
            if (b.IsDestroyed || !b.Object.ActiveInHierarchy) continue;
            var record = b.buildingData;
            var at = b.Node.Position;
            // Only a building unfinished by both flags is a site, and the one nearest the hero is
            // kept. When the two disagree because only the record lags, the building is neither
            // site nor finished building for this look.
            if (!record.constructionCompleted && !b.completed)
            {
                float d = Vector3.DistanceSquared(at, v.heroPosition);
                if (d < bestSite)
                {
                    bestSite = d;
                    v.hasSite = true;
                    v.sitePosition = at;
                    // Held at zero when more was collected than needed: 30 needed and 32 collected
                    // give 0, not -2.
                    v.siteRemaining = System.Math.Max(0, b.neededStoneCount() - b.collectedStoneCount);
                }
                continue;
            }
            if (!record.constructionCompleted) continue;
            var seen = new AutoBuilding { position = at, type = record.buildingType };
            switch (record.buildingType)
            {
                case BuildingType.Main when hqPopup is not null:
                    var hqSO = hqPopup._headquartersSO;
                    // The headquarters is paid for in stone, at a price that also depends on the
                    // advert count; the quarry below is paid for in gold. Without the matching
                    // popup in the scene neither is marked affordable, as there would be no button
                    // to press.
                    seen.upgradeAffordable = HeadquartersUpgrade.canUpgrade(record, hqSO)
                        && stone >= HeadquartersUpgrade.price(hqSO, record.level, adverts);
                    break;
                case BuildingType.Quarry:
                    if (hasQuarryPopup)
                    {
                        var (price, _, _) = GameMathManager.getQuarryUpgradeValues(record.level);
                        seen.upgradeAffordable = gold >= price && !QuarryPopup.isGated(hqLevel, record.level);
                    }
                    // Read even when there is no quarry popup, since collecting the stones needs
                    // no button.
                    if (b is QuarryBuilding quarry) seen.storedStone = quarry.storagedStone;
                    break;
            }
            v.buildings.Add(seen);
        }
    }

    /// <summary>
    /// Gives null when the object has no Graphic to measure. It does not ask whether the button is
    /// usable; callers that care go through pressable.
    /// </summary>
    private static ScreenRect? rectOf(UISystem ui, Component? button, Vector2 view)
    {
        if (button is null || button.Object.GetComponent<Graphic>() is not { } g) return null;
        return ui.ScreenRectOf(g, view, ui.DefaultCamera());
    }
}
