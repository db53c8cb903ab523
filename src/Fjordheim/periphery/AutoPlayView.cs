using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;

namespace Fjordheim.Periphery;

/// <summary>A finished building as the scripted player sees it.</summary>
public struct AutoBuilding
{
    public Vector3 position;
    public BuildingType type;
    /// <summary>Its upgrade can be paid for now (and is not held back by the headquarters level).</summary>
    public bool upgradeAffordable;
    /// <summary>Stone waiting to be picked up there (the quarry's store).</summary>
    public long storedStone;
}

/// <summary>
/// What the scripted player sees before a frame: the same things a person
/// sees on the screen (where the hero, the rocks and the sites are, the stone
/// count, which popup is up and where its buttons are). It is filled from the
/// scene and read by <see cref="AutoPlayBrain"/>; nothing in it changes the game.
/// </summary>
public sealed class AutoPlayView
{
    /// <summary>Game seconds.</summary>
    public float time;
    /// <summary>Size of the view the pointer works in, in pixels.</summary>
    public Vector2 viewSize = new(1080f, 1920f);

    public bool hasHero;
    public Vector3 heroPosition;
    public long stoneCount;
    /// <summary>How many stones the back shows at most.</summary>
    public int backCapacity = 12;

    /// <summary>Rocks that still give stone.</summary>
    public readonly List<Vector3> rocks = new();

    /// <summary>The construction site open now, if any, and the stones it still needs.</summary>
    public bool hasSite;
    public Vector3 sitePosition;
    public int siteRemaining;

    public readonly List<AutoBuilding> buildings = new();

    /// <summary>Places to keep clear of on the way (the red portal: a touch leaves the village).</summary>
    public readonly List<Vector3> hazards = new();

    /// <summary>A portal that leads home, when the hero is away from home.</summary>
    public bool hasWayHome;
    public Vector3 wayHome;

    /// <summary>An advert covers the screen; its close button, when it can be seen.</summary>
    public bool advertShowing;
    public ScreenRect? advertClose;

    /// <summary>A card that any tap closes (the "building built" card) and where to tap it.</summary>
    public bool tapToCloseOpen;
    public ScreenRect? tapToClose;

    /// <summary>The id of the popup on top, or null.</summary>
    public string? openPopup;
    /// <summary>The popup's upgrade button while it can be pressed.</summary>
    public ScreenRect? upgradeButton;

    // ------------------------------------------------------------ the war half

    /// <summary>At home (false: in an enemy village).</summary>
    public bool atHome = true;
    public float heroHealth;
    public float heroMaxHealth;
    public long gold;
    public int swordsmen;
    public int archers;
    /// <summary>The cheaper soldier's price now, and whether the hospital's heal could be paid.</summary>
    public long soldierPrice = long.MaxValue;
    public long healPrice = long.MaxValue;

    /// <summary>The barracks popup is up: its buy buttons while they can be pressed, and its cross.</summary>
    public bool barracksOpen;
    public ScreenRect? buySwordman;
    public ScreenRect? buyArcher;
    /// <summary>The hospital popup is up: its heal button while it can be pressed.</summary>
    public bool hospitalOpen;
    public ScreenRect? healButton;
    /// <summary>The cross of the building popup on top (barracks, hospital).</summary>
    public ScreenRect? popupClose;

    /// <summary>The finished red portal at home: the way to war.</summary>
    public bool hasWarGate;
    public Vector3 warGate;

    /// <summary>Enemy buildings still standing, in the village being fought.</summary>
    public readonly List<Vector3> enemyBuildings = new();
    /// <summary>Coins lying on the ground (they fly to the hero once he is within their reach).</summary>
    public readonly List<Vector3> coins = new();
    /// <summary>Whoever fights the hero now: raiders, creatures, defenders.</summary>
    public readonly List<Vector3> foes = new();
    /// <summary>A raid is on at home.</summary>
    public bool raid;

    /// <summary>The middle of the hero's soldiers on the field, when any are out.</summary>
    public bool hasArmy;
    public Vector3 armyCentre;

    public int soldiers => swordsmen + archers;
    public bool hurt => heroMaxHealth > 0f && heroHealth < heroMaxHealth;

    public void clear()
    {
        time = 0f;
        hasHero = false;
        heroPosition = default;
        stoneCount = 0;
        backCapacity = 12;
        rocks.Clear();
        hasSite = false;
        sitePosition = default;
        siteRemaining = 0;
        buildings.Clear();
        hazards.Clear();
        hasWayHome = false;
        wayHome = default;
        advertShowing = false;
        advertClose = null;
        tapToCloseOpen = false;
        tapToClose = null;
        openPopup = null;
        upgradeButton = null;
        atHome = true;
        heroHealth = heroMaxHealth = 0f;
        gold = 0;
        swordsmen = archers = 0;
        soldierPrice = healPrice = long.MaxValue;
        barracksOpen = hospitalOpen = false;
        buySwordman = buyArcher = healButton = popupClose = null;
        hasWarGate = false;
        warGate = default;
        enemyBuildings.Clear();
        coins.Clear();
        foes.Clear();
        raid = false;
        hasArmy = false;
        armyCentre = default;
    }
}

/// <summary>What the scripted player does this frame: the joystick, and maybe a press at a view point.</summary>
public struct AutoPlayCommand
{
    public Vector2 joystick;
    public Vector2? press;
    public AutoPlayGoal goal;
}

public enum AutoPlayGoal
{
    Idle,
    Mine,
    Deliver,
    Upgrade,
    Collect,
    GoHome,
    CloseAdvert,
    CloseCard,
    PressUpgrade,
    BuySoldiers,
    Heal,
    GoToWar,
    Fight,
    WaitForArmy,
    Loot,
    Defend,
    PressBuy,
    PressHeal,
    LeavePopup,
}
