using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;
using Fjordheim.Village;
using TovikLib;

namespace Fjordheim.Combat;

/// <summary>
/// Plans the raids on the home village: once enough villages are conquered, the
/// red portal sends raiders every so often, and the last one down leaves a pile
/// of gold. The time till the next raid counts only while the hero is home, and
/// survives scene loads and restarts; a raid itself is never saved, so one cut
/// short by a restart is simply over, with what it cost kept and no reward.
/// </summary>
public sealed class BaseAttackManager : BaseSingleton<BaseAttackManager>
{
    /// <summary>Preference key of the whole seconds already waited at home for the next raid.</summary>
    public const string RAID_TIMER_KEY = "BaseAttack_waited";
    public const float RAIDER_PAUSE = 1f;
    public const float RAID_NOTICE_DELAY = 1f;
    public const float REWARD_SHARE = 0.2f;
    public const float REWARD_HEIGHT = 2f;
    /// <summary>Half the side of the square of home ground raiders and defenders walk on.</summary>
    public const float HOME_HALF_SIZE = 60f;
    /// <summary>How often raiders who lost sight of everyone are pointed at the hero again.</summary>
    public const float REAIM_SECONDS = 0.5f;
    // A write of the preferences per second would be a file write per second on a desktop.
    private const int SAVE_EVERY_SECONDS = 5;

    public float attackInverval = 240f;
    public int attackAfterLevel = 2;
    public SceneNode? spawnPosition;
    public int createdEnemyCount;
    /// <summary>Where raiders head while they have no one to fight: the heart of the village.</summary>
    public Vector3 villageCentre;

    private bool _armed;
    private bool _raiding;
    private float _waited;
    private int _savedWaited;
    private float _nextReaim;
    private Hero.PlayerController? _hero;
    private readonly List<SoldierController> _raiders = new();
    private EventHandler<SceneNode>? _onRedPortal;
    private EventHandler<SceneNode>? _onDeath;
    private EventHandler<bool>? _onRaid;

    public bool isArmed => _armed;
    public bool isRaiding => _raiding;
    /// <summary>Seconds waited at home towards the next raid.</summary>
    public float waited => _waited;
    public IReadOnlyList<SoldierController> raiders => _raiders;

    public void apply(RaidSettingsSO settings)
    {
        attackInverval = settings.attackInverval;
        attackAfterLevel = settings.attackAfterLevel;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _waited = _savedWaited = System.Math.Max(0, Runtime.Services.KeyValues.GetInt(RAID_TIMER_KEY, 0));
    }

    public void onRedPortalActive(object sender, Event<SceneNode> e)
    {
        int progress = GameRecords.tryInventorySO()?.conqueredVillageProgress ?? 0;
        if (progress < attackAfterLevel || e.data is null) return;
        spawnPosition = e.data;
        _armed = true;
    }

    protected override void OnUpdate()
    {
        if (!_armed) return;
        if (_raiding)
        {
            reaimRaiders();
            return;
        }
        _waited += Runtime.Clock.Delta;
        if (_waited >= attackInverval)
        {
            startToAttack();
            return;
        }
        if ((int)_waited - _savedWaited >= SAVE_EVERY_SECONDS) saveTimer();
    }

    public void startToAttack()
    {
        if (_raiding) return;
        if (spawnPosition is null || spawnPosition.Object.IsDestroyed)
        {
            Log.Warning("[BaseAttackManager::startToAttack] The red portal is gone; no raid.", this);
            _armed = false;
            return;
        }
        var (swordsmen, archers, throwers) = GameMathManager.getVillageArmies(true);
        int total = swordsmen + archers + throwers;
        _waited = 0f;
        saveTimer();
        if (total <= 0)
        {
            // Nobody would come and so nobody could fall to end it: a raid would never be over.
            Log.Info("[BaseAttackManager::startToAttack] The raid army is empty; waiting for the next.", this);
            return;
        }
        // The village is walked by agents only during a raid: its ground is laid when the first one comes.
        Content.DefenceTemplates.ensureHomeGround(Runtime);
        _raiding = true;
        Log.Info($"[BaseAttackManager::startToAttack] Raid: {swordsmen} swordsmen, {throwers} stone throwers, {archers} archers.", this);
        CombatManager.battleArea = BattleArea.Base;
        createdEnemyCount = total;
        StartRoutine(co_SpawnRaiders(swordsmen, throwers, archers));
        // A raid whose every raider failed to come is over before its notice would go out.
        Invoke(RAID_NOTICE_DELAY, () =>
        {
            if (!_raiding) return;
            UI.HintLine.show(Runtime, UI.TextKeys.RAID_COMING);
            this.dispatchEvent(new Event<bool>(Events.ON_RAID_T0_OUR_VILLAGE, true));
        });
    }

    public IEnumerator co_SpawnRaiders(int swordsmen, int throwers, int archers)
    {
        while (swordsmen + throwers + archers > 0)
        {
            SoldierType kind;
            if (swordsmen > 0) { kind = SoldierType.Swordsman; swordsmen--; }
            else if (throwers > 0) { kind = SoldierType.StoneThrower; throwers--; }
            else { kind = SoldierType.Archer; archers--; }
            var portal = spawnPosition;
            var raider = portal is null || portal.Object.IsDestroyed ? null : SoldierCreator.create(kind, Team.Villein);
            if (raider is null)
            {
                // One that never comes must not keep the raid from ending.
                countOff(portal?.Position ?? villageCentre);
            }
            else
            {
                var at = portal!.Position;
                raider.Node.Position = at;
                raider.agent?.Warp(at);
                raider.Node.Rotation = SoldierController.lookRotation(-portal.Forward);
                raider.setOrderPosition(villageCentre);
                raider.startToSearchEnemy();
                _raiders.Add(raider);
            }
            yield return Wait.Seconds(RAIDER_PAUSE);
        }
    }

    public void onSoldierDeathInRaid(object sender, Event<SceneNode> e)
    {
        if (!_raiding) return;
        countOff(e.data?.Position ?? villageCentre);
    }

    private void countOff(Vector3 lastSeen)
    {
        createdEnemyCount--;
        if (createdEnemyCount > 0) return;
        createdEnemyCount = 0;
        int pile = (int)(GameMathManager.getNextVillageReward() * (double)REWARD_SHARE);
        Log.Info($"[BaseAttackManager::onSoldierDeathInRaid] The raid is over; {pile} gold left behind.", this);
        CoinSpawner.create(lastSeen + new Vector3(0f, REWARD_HEIGHT, 0f), pile);
        this.dispatchEvent(new Event<bool>(Events.ON_RAID_T0_OUR_VILLAGE, false));
    }

    public void onRaidStatus(object sender, Event<bool> e)
    {
        if (e.data || !_raiding) return;
        _raiding = false;
        _raiders.Clear();
        _waited = 0f;
        saveTimer();
    }

    /// <summary>A raider with no one in sight walks on towards the hero, so a raid always reaches him.</summary>
    private void reaimRaiders()
    {
        float now = Runtime.Clock.Now;
        if (now < _nextReaim) return;
        _nextReaim = now + REAIM_SECONDS;
        if (_hero is null || _hero.IsDestroyed) _hero = Runtime.FindFirst<Hero.PlayerController>();
        var hero = _hero;
        for (int i = _raiders.Count - 1; i >= 0; i--)
        {
            var r = _raiders[i];
            if (r == null || r.IsDestroyed || r.isDeath) { _raiders.RemoveAt(i); continue; }
            if (r.target is null) r.followTargetPosition = hero is { isDeath: false } ? hero.Node.Position : villageCentre;
        }
    }

    private void saveTimer()
    {
        _savedWaited = (int)_waited;
        Runtime.Services.KeyValues.SetInt(RAID_TIMER_KEY, _savedWaited);
    }

    protected override void OnEnable()
    {
        _onRedPortal ??= onRedPortalActive;
        _onDeath ??= onSoldierDeathInRaid;
        _onRaid ??= onRaidStatus;
        this.addListener(Events.ON_RED_PORTAL_AcTIVE, _onRedPortal);
        this.addListener(Events.ON_SOLDIER_DEATH_IN_RAID, _onDeath);
        this.addListener(Events.ON_RAID_T0_OUR_VILLAGE, _onRaid);
    }

    protected override void OnDisable()
    {
        if (_onRedPortal is not null) this.removeListener(Events.ON_RED_PORTAL_AcTIVE, _onRedPortal);
        if (_onDeath is not null) this.removeListener(Events.ON_SOLDIER_DEATH_IN_RAID, _onDeath);
        if (_onRaid is not null) this.removeListener(Events.ON_RAID_T0_OUR_VILLAGE, _onRaid);
        // Leaving home (a portal, a load, quitting): the wait so far is kept for the next visit.
        if (_armed && !_raiding) saveTimer();
    }
}
