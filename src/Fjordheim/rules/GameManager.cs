using Fjordheim.Combat;
using TovikLib;

namespace Fjordheim.Rules;

/// <summary>
/// State of the current play that crosses scene loads, and the every-third-upgrade
/// interstitial. The flags are process-wide; the component listens while enabled.
/// </summary>
public sealed class GameManager : BaseSingleton<GameManager>
{
    public static bool isGameOver;
    public static LocationType playerLocationType = LocationType.Home;
    public static bool amIUnderAttack;

    /// <summary>
    /// Counted upgrades; reaching a positive multiple of 3 shows an interstitial and
    /// starts the count again from 0.
    /// </summary>
    public int upgradeCount
    {
        get => Variables.UpgradeCount;
        set
        {
            Variables.UpgradeCount = value;
            if (value <= 0 || value % 3 != 0) return;
            Variables.UpgradeCount = 0;
            AdvertManager.instance?.ShowInterstitial();
        }
    }

    /// <summary>
    /// A home scene starts at peace: a raid or a fight left half-way must not keep the
    /// attackable registry refreshing at home.
    /// </summary>
    public static void onHomeSceneLoaded()
    {
        // Whatever way the hero came home (a portal, a death, a restart), he is home.
        playerLocationType = LocationType.Home;
        amIUnderAttack = false;
        CombatManager.battleArea = BattleArea.None;
    }

    protected override void OnStart() => isGameOver = false;

    protected override void OnEnable()
    {
        this.addListener<object?>(Events.GAME_OVER, onGameOver);
        this.addListener<bool>(Events.ON_RAID_T0_OUR_VILLAGE, onRaidStatusChange);
    }

    protected override void OnDisable()
    {
        this.removeListener<object?>(Events.GAME_OVER, onGameOver);
        this.removeListener<bool>(Events.ON_RAID_T0_OUR_VILLAGE, onRaidStatusChange);
    }

    public void onGameOver(object sender, Event<object?> e) => isGameOver = true;

    public void onRaidStatusChange(object sender, Event<bool> e) => amIUnderAttack = e.data;
}
