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
}
