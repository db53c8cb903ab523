using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;

namespace Fjordheim.Periphery;

/// <summary>
/// The scripted player's decisions, frame by frame, from what it sees: close
/// what covers the screen, press an upgrade that can be paid, otherwise walk to
/// the nearest rock and mine until the back is full or the rock is spent, carry
/// the stones to the open construction site, pick up what the quarry stored.
/// A hero that stops moving while he should walk is steered round the obstacle;
/// a target he keeps failing to reach is left alone for a while.
/// </summary>
public sealed class AutoPlayBrain
{
    /// <summary>How close to a rock the hero stops to mine it.</summary>
    public const float ROCK_REACH = 0.9f;
    /// <summary>How close to the middle of a site the hero stands while it takes his stones.</summary>
    public const float SITE_REACH = 0.8f;
    public const float BUILDING_REACH = 0.8f;
    /// <summary>Within this a rock of the last frame is the same rock.</summary>
    public const float SAME_PLACE = 0.3f;

    public const float STUCK_TIME = 2f;
    public const float STUCK_DISTANCE = 0.4f;
    public const float DETOUR_TIME = 1f;
    public const float DETOUR_ANGLE = 90f;
    public const int GIVE_UP_AFTER_DETOURS = 3;
    public const float GIVE_UP_TIME = 30f;

    public const float PRESS_COOLDOWN = 0.5f;
    /// <summary>A person takes a moment to find the advert's close button.</summary>
    public const float ADVERT_CLOSE_DELAY = 0.5f;
    public const float CARD_CLOSE_DELAY = 0.6f;
    /// <summary>A popup that shows no usable upgrade button for this long is left.</summary>
    public const float UPGRADE_GIVE_UP_TIME = 2f;
    /// <summary>Within this of a building the hero counts as at it (its volume is larger than its middle).</summary>
    public const float UPGRADE_NEAR = 6f;
    public const float UPGRADE_RETRY_TIME = 20f;
    public const long COLLECT_AT_LEAST = 10;
    /// <summary>How wide a berth the hero gives a hazard on his way.</summary>
    public const float HAZARD_CLEARANCE = 3.5f;
    /// <summary>A site that takes nothing for this long while the hero stands in it is left for a while.</summary>
    public const float DELIVER_STALL_TIME = 2.5f;
    public const float SITE_RETRY_TIME = 8f;

    /// <summary>An army this big is worth a trip through the red portal.</summary>
    public const int MIN_ARMY = 10;
    /// <summary>No more soldiers are bought past this; the gold is left for healing and upgrades.</summary>
    public const int ARMY_CAP = 100;
    /// <summary>Game seconds at home after coming back before the next trip: time to build and to spend.</summary>
    public const float HOME_STAY = 120f;
    /// <summary>How close to an enemy building the hero stops: his soldiers go on, he fights whoever comes out.</summary>
    public const float FIGHT_REACH = 6f;
    /// <summary>Further ahead of his soldiers than this the hero waits for them.</summary>
    public const float ARMY_LEASH = 9f;
    /// <summary>A hero waiting this long for soldiers that do not come goes on alone.</summary>
    public const float ARMY_WAIT_LIMIT = 8f;
    /// <summary>Below this share of his health the hero falls back among his soldiers.</summary>
    public const float RETREAT_HEALTH = 0.35f;
    public const float RETREAT_FOE_RANGE = 6f;
    /// <summary>How close to a raider or a creature the hero stands to fight it.</summary>
    public const float DEFEND_REACH = 1.8f;
    /// <summary>Creatures this close are fought; further off they are left to their patrol.</summary>
    public const float CREATURE_NEAR = 8f;
    /// <summary>Coins fly to the hero from well within this; he only walks their way.</summary>
    public const float COIN_REACH = 8f;
    public const float COIN_LOOK_RANGE = 45f;
    /// <summary>A building popup that has nothing more to give is closed after this, and its building left alone for a while.</summary>
    public const float POPUP_LEAVE_DELAY = 0.6f;
    public const float BUILDING_RETRY_TIME = 25f;

    private AutoPlayGoal _goal = AutoPlayGoal.Idle;
    private Vector3 _target;
    private float _lastPress = float.NegativeInfinity;
    private float _advertSeenAt = -1f;
    private float _cardSeenAt = -1f;
    private float _noButtonSince = -1f;
    private int _deliverRemaining = -1;
    private float _deliverProgressAt;

    private bool _anchorSet;
    private Vector3 _anchor;
    private float _anchorTime;
    private float _detourUntil = float.NegativeInfinity;
    private int _detourSide = 1;
    private int _detoursOnTarget;

    private readonly List<(Vector3 at, float until)> _avoid = new();

    private float _sceneSince = -1f;
    private float _waitingSince = -1f;
    private float _popupSeenAt = -1f;
    private float _arrivedSince = -1f;

    /// <summary>What the player is after (the last decision).</summary>
    public AutoPlayGoal goal => _goal;

    /// <summary>Where it is walking to, for the goals that walk.</summary>
    public Vector3 target => _target;

    /// <summary>How many times it has steered round something since it started.</summary>
    public int detours { get; private set; }

    /// <summary>How many targets it gave up on.</summary>
    public int givenUp { get; private set; }

    public AutoPlayCommand decide(AutoPlayView v)
    {
        float now = v.time;
        forgetOldAvoids(now);

        // Whatever covers the screen is dealt with first, standing still.
        if (v.advertShowing)
        {
            if (_advertSeenAt < 0f) _advertSeenAt = now;
            _goal = AutoPlayGoal.CloseAdvert;
            resetAnchor();
            if (v.advertClose is { } close && now - _advertSeenAt >= ADVERT_CLOSE_DELAY && tryPress(now))
                return press(close, AutoPlayGoal.CloseAdvert);
            return stand(AutoPlayGoal.CloseAdvert);
        }
        _advertSeenAt = -1f;

        if (v.tapToCloseOpen)
        {
            if (_cardSeenAt < 0f) _cardSeenAt = now;
            _goal = AutoPlayGoal.CloseCard;
            resetAnchor();
            if (now - _cardSeenAt >= CARD_CLOSE_DELAY && tryPress(now))
                return press(v.tapToClose ?? new ScreenRect(0f, 0f, v.viewSize.X, v.viewSize.Y), AutoPlayGoal.CloseCard);
            return stand(AutoPlayGoal.CloseCard);
        }
        _cardSeenAt = -1f;

        if (!v.hasHero)
        {
            _goal = AutoPlayGoal.Idle;
            resetAnchor();
            return stand(AutoPlayGoal.Idle);
        }

        if (_sceneSince < 0f) _sceneSince = now;

        if (v.barracksOpen || v.hospitalOpen)
        {
            if (_popupSeenAt < 0f) _popupSeenAt = now;
            resetAnchor();
            if (v.barracksOpen && wantsSoldiers(v) && (v.swordsmen <= v.archers ? v.buySwordman ?? v.buyArcher : v.buyArcher ?? v.buySwordman) is { } buy)
            {
                _goal = AutoPlayGoal.PressBuy;
                return tryPress(now) ? press(buy, AutoPlayGoal.PressBuy) : stand(AutoPlayGoal.PressBuy);
            }
            if (v.hospitalOpen && v.hurt && v.healButton is { } heal)
            {
                _goal = AutoPlayGoal.PressHeal;
                return tryPress(now) ? press(heal, AutoPlayGoal.PressHeal) : stand(AutoPlayGoal.PressHeal);
            }
            // Nothing more to get here (or walked in on the way elsewhere): close it and go on.
            if (v.popupClose is { } cross)
            {
                if (_goal is AutoPlayGoal.BuySoldiers or AutoPlayGoal.Heal or AutoPlayGoal.PressBuy or AutoPlayGoal.PressHeal) avoid(_target, now, BUILDING_RETRY_TIME);
                _goal = AutoPlayGoal.LeavePopup;
                if (now - _popupSeenAt >= POPUP_LEAVE_DELAY && tryPress(now)) return press(cross, AutoPlayGoal.LeavePopup);
                return stand(AutoPlayGoal.LeavePopup);
            }
        }
        else _popupSeenAt = -1f;

        if (v.upgradeButton is { } upgrade)
        {
            _noButtonSince = -1f;
            _goal = AutoPlayGoal.PressUpgrade;
            resetAnchor();
            if (tryPress(now)) return press(upgrade, AutoPlayGoal.PressUpgrade);
            return stand(AutoPlayGoal.PressUpgrade);
        }

        choose(v, now);
        return _goal switch
        {
            AutoPlayGoal.Mine => steer(v, ROCK_REACH),
            AutoPlayGoal.Deliver => steer(v, SITE_REACH),
            AutoPlayGoal.Upgrade or AutoPlayGoal.Collect
                or AutoPlayGoal.BuySoldiers or AutoPlayGoal.Heal => steer(v, BUILDING_REACH),
            // Into the gate itself: only its touch takes him through, and its wall stops him short of its middle.
            AutoPlayGoal.GoToWar or AutoPlayGoal.GoHome => steer(v, 0f),
            AutoPlayGoal.Fight => steer(v, FIGHT_REACH),
            AutoPlayGoal.Defend => steer(v, DEFEND_REACH),
            AutoPlayGoal.Loot => steer(v, COIN_REACH),
            AutoPlayGoal.WaitForArmy => steer(v, DEFEND_REACH),
            _ => stand(_goal),
        };
    }

    // ------------------------------------------------------------ choosing

    private void choose(AutoPlayView v, float now)
    {
        var previous = _goal;
        var previousTarget = _target;

        if (!v.atHome)
        {
            chooseInWar(v, now);
            return;
        }
        if (chooseAtHomeFight(v)) return;

        // An upgrade that can be paid comes first: it opens the next buildings.
        if (nearestBuilding(v, static (b, _) => b.upgradeAffordable, default, out var upgradeAt))
        {
            if (previous == AutoPlayGoal.Upgrade && near(v.heroPosition, upgradeAt, UPGRADE_NEAR))
            {
                // Inside, yet no button to press (no popup, or one without it): this upgrade is not for now.
                if (_noButtonSince < 0f) _noButtonSince = now;
                if (now - _noButtonSince >= UPGRADE_GIVE_UP_TIME)
                {
                    avoid(upgradeAt, now, UPGRADE_RETRY_TIME);
                    _noButtonSince = -1f;
                }
                else
                {
                    setGoal(AutoPlayGoal.Upgrade, upgradeAt);
                    return;
                }
            }
            else
            {
                _noButtonSince = -1f;
                setGoal(AutoPlayGoal.Upgrade, upgradeAt);
                return;
            }
        }
        _noButtonSince = -1f;

        if (chooseArmy(v, now)) return;

        bool carrying = v.stoneCount > 0;
        if (v.hasSite && carrying && !isAvoided(v.sitePosition))
        {
            bool rockSpent = previous == AutoPlayGoal.Mine && !hasRockAt(v, previousTarget);
            bool enough = v.stoneCount >= v.siteRemaining || v.stoneCount >= v.backCapacity;
            if ((previous == AutoPlayGoal.Deliver || enough || rockSpent || !anyRock(v)) && !deliveryStalled(v, previous, now))
            {
                setGoal(AutoPlayGoal.Deliver, v.sitePosition);
                return;
            }
        }

        if (previous == AutoPlayGoal.Collect && nearestBuilding(v, static (b, was) => b.storedStone > 0 && near(b.position, was, SAME_PLACE), previousTarget, out var stillThere))
        {
            setGoal(AutoPlayGoal.Collect, stillThere);
            return;
        }
        if (previous != AutoPlayGoal.Mine && nearestBuilding(v, static (b, _) => b.storedStone >= COLLECT_AT_LEAST, default, out var store))
        {
            setGoal(AutoPlayGoal.Collect, store);
            return;
        }

        if (previous == AutoPlayGoal.Mine && hasRockAt(v, previousTarget) && !isAvoided(previousTarget))
        {
            setGoal(AutoPlayGoal.Mine, previousTarget);
            return;
        }
        if (nearestRock(v, out var rock))
        {
            setGoal(AutoPlayGoal.Mine, rock);
            return;
        }
        // Nothing to do here, away from home: the portal home.
        if (v.hasWayHome && !v.hasSite)
        {
            setGoal(AutoPlayGoal.GoHome, v.wayHome);
            return;
        }
        setGoal(AutoPlayGoal.Idle, v.heroPosition);
    }

    // ------------------------------------------------------------ the war half

    /// <summary>Raiders are met wherever they are; creatures only once they come close.</summary>
    private bool chooseAtHomeFight(AutoPlayView v)
    {
        float range = v.raid ? float.MaxValue : CREATURE_NEAR;
        if (!nearestOf(v, v.foes, range, out var foe)) return false;
        if (v.raid && v.hasArmy && badlyHurt(v) && !near(v.heroPosition, v.armyCentre, DEFEND_REACH * 2f))
        {
            setGoal(AutoPlayGoal.WaitForArmy, v.armyCentre);
            return true;
        }
        setGoal(AutoPlayGoal.Defend, foe);
        return true;
    }

    /// <summary>Between building jobs: heal when hurt, buy soldiers with spare gold, and go to war when strong enough.</summary>
    private bool chooseArmy(AutoPlayView v, float now)
    {
        if (wantsHeal(v) && nearestBuilding(v, static (b, _) => b.type == BuildingType.Hospital, default, out var hospital)
            && !arrivedWithoutPopup(v, hospital, now))
        {
            setGoal(AutoPlayGoal.Heal, hospital);
            return true;
        }
        if (wantsSoldiers(v) && nearestBuilding(v, static (b, _) => b.type == BuildingType.Barracks, default, out var barracks)
            && !arrivedWithoutPopup(v, barracks, now))
        {
            setGoal(AutoPlayGoal.BuySoldiers, barracks);
            return true;
        }
        _arrivedSince = -1f;
        if (readyForWar(v, now))
        {
            setGoal(AutoPlayGoal.GoToWar, v.warGate);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Standing in a building whose popup does not come up (he was already inside
    /// when it was finished, so he never walked in): leave it for a while, and come
    /// back in through its door later.
    /// </summary>
    private bool arrivedWithoutPopup(AutoPlayView v, Vector3 building, float now)
    {
        if (!near(v.heroPosition, building, UPGRADE_NEAR))
        {
            _arrivedSince = -1f;
            return false;
        }
        if (_arrivedSince < 0f) _arrivedSince = now;
        if (now - _arrivedSince < UPGRADE_GIVE_UP_TIME) return false;
        avoid(building, now, BUILDING_RETRY_TIME);
        _arrivedSince = -1f;
        return true;
    }

    /// <summary>Gold to spare on a soldier, keeping enough back for a heal.</summary>
    private static bool wantsSoldiers(AutoPlayView v)
    {
        long reserve = v.healPrice == long.MaxValue ? 0 : v.healPrice;
        return v.soldiers < ARMY_CAP && v.soldierPrice != long.MaxValue && v.gold >= v.soldierPrice + reserve;
    }

    private static bool wantsHeal(AutoPlayView v) => v.hurt && v.gold >= v.healPrice;

    /// <summary>
    /// A finished barracks and red portal, enough soldiers (or no gold for more),
    /// healed if it can be paid, no raid on, and some time spent at home first.
    /// </summary>
    private bool readyForWar(AutoPlayView v, float now)
    {
        if (!v.hasWarGate || v.raid || now - _sceneSince < HOME_STAY) return false;
        if (!hasBuilding(v, BuildingType.Barracks)) return false;
        if (wantsHeal(v) || wantsSoldiers(v)) return false;
        return v.soldiers >= MIN_ARMY || v.gold < v.soldierPrice;
    }

    /// <summary>
    /// In an enemy village: building by building behind the army; back among the
    /// soldiers when badly hurt; once it has fallen, the coins, then the way home.
    /// </summary>
    private void chooseInWar(AutoPlayView v, float now)
    {
        if (v.hasWayHome)
        {
            _waitingSince = -1f;
            if (nearestOf(v, v.coins, COIN_LOOK_RANGE, out var coin))
            {
                setGoal(AutoPlayGoal.Loot, coin);
                return;
            }
            setGoal(AutoPlayGoal.GoHome, v.wayHome);
            return;
        }
        // Falling back only while someone is at him: a hurt hero who waited for a quiet field would wait for ever.
        if (v.hasArmy && badlyHurt(v)
            && nearestOf(v, v.foes, RETREAT_FOE_RANGE, out _) && !near(v.heroPosition, v.armyCentre, DEFEND_REACH * 2f))
        {
            setGoal(AutoPlayGoal.WaitForArmy, v.armyCentre);
            return;
        }
        if (v.hasArmy && !near(v.heroPosition, v.armyCentre, ARMY_LEASH))
        {
            if (_waitingSince < 0f) _waitingSince = now;
            if (now - _waitingSince < ARMY_WAIT_LIMIT)
            {
                setGoal(AutoPlayGoal.WaitForArmy, v.heroPosition);
                return;
            }
        }
        else _waitingSince = -1f;
        if (nearestOf(v, v.enemyBuildings, float.MaxValue, out var building))
        {
            setGoal(AutoPlayGoal.Fight, building);
            return;
        }
        setGoal(AutoPlayGoal.Idle, v.heroPosition);
    }

    private static bool badlyHurt(AutoPlayView v) => v.heroMaxHealth > 0f && v.heroHealth < v.heroMaxHealth * RETREAT_HEALTH;

    private static bool hasBuilding(AutoPlayView v, BuildingType type)
    {
        foreach (var b in v.buildings)
            if (b.type == type) return true;
        return false;
    }

    private bool nearestOf(AutoPlayView v, List<Vector3> places, float within, out Vector3 best)
    {
        best = default;
        float bestD = within == float.MaxValue ? float.MaxValue : within * within;
        bool found = false;
        foreach (var p in places)
        {
            if (isAvoided(p)) continue;
            float d = flatDistanceSquared(v.heroPosition, p);
            if (d <= bestD)
            {
                bestD = d;
                best = p;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Standing in the site while it takes nothing (the back can show fewer stones
    /// than the count says, and a site only takes what shows): walk off, mine, come back.
    /// </summary>
    private bool deliveryStalled(AutoPlayView v, AutoPlayGoal previous, float now)
    {
        if (previous != AutoPlayGoal.Deliver || !near(v.heroPosition, v.sitePosition, SITE_REACH * 2f))
        {
            _deliverRemaining = -1;
            return false;
        }
        if (v.siteRemaining != _deliverRemaining)
        {
            _deliverRemaining = v.siteRemaining;
            _deliverProgressAt = now;
            return false;
        }
        if (now - _deliverProgressAt < DELIVER_STALL_TIME) return false;
        avoid(v.sitePosition, now, SITE_RETRY_TIME);
        _deliverRemaining = -1;
        return true;
    }

    private void setGoal(AutoPlayGoal goal, Vector3 target)
    {
        if (goal != _goal || !near(target, _target, SAME_PLACE))
        {
            _detoursOnTarget = 0;
            resetAnchor();
        }
        _goal = goal;
        _target = target;
    }

    private bool nearestRock(AutoPlayView v, out Vector3 best)
    {
        best = default;
        float bestD = float.MaxValue;
        bool found = false;
        foreach (var r in v.rocks)
        {
            if (isAvoided(r)) continue;
            float d = flatDistanceSquared(v.heroPosition, r);
            // Strictly nearer: on a tie the earlier rock stays.
            if (d < bestD)
            {
                bestD = d;
                best = r;
                found = true;
            }
        }
        return found;
    }

    // The test takes its one piece of state as an argument, so the lambdas capture nothing and the choice allocates nothing.
    private bool nearestBuilding(AutoPlayView v, Func<AutoBuilding, Vector3, bool> wanted, Vector3 state, out Vector3 best)
    {
        best = default;
        float bestD = float.MaxValue;
        bool found = false;
        foreach (var b in v.buildings)
        {
            if (!wanted(b, state) || isAvoided(b.position)) continue;
            float d = flatDistanceSquared(v.heroPosition, b.position);
            if (d < bestD)
            {
                bestD = d;
                best = b.position;
                found = true;
            }
        }
        return found;
    }

    private bool anyRock(AutoPlayView v)
    {
        foreach (var r in v.rocks)
            if (!isAvoided(r)) return true;
        return false;
    }

    private static bool hasRockAt(AutoPlayView v, Vector3 at)
    {
        foreach (var r in v.rocks)
            if (near(r, at, SAME_PLACE)) return true;
        return false;
    }

    // ------------------------------------------------------------ walking

    private AutoPlayCommand steer(AutoPlayView v, float reach)
    {
        float now = v.time;
        var d = new Vector2(_target.X - v.heroPosition.X, _target.Z - v.heroPosition.Z);
        float dist = d.Length();
        if (dist <= reach)
        {
            resetAnchor();
            _detoursOnTarget = 0;
            return stand(_goal);
        }
        var dir = d / dist;

        if (!_anchorSet || flatDistance(v.heroPosition, _anchor) > STUCK_DISTANCE)
        {
            _anchorSet = true;
            _anchor = v.heroPosition;
            _anchorTime = now;
        }
        else if (now - _anchorTime >= STUCK_TIME)
        {
            // Pushing without getting anywhere: step aside, the other way and further each time.
            _detourSide = -_detourSide;
            _detourUntil = now + DETOUR_TIME * (_detoursOnTarget + 1);
            _anchorTime = now;
            detours++;
            if (++_detoursOnTarget >= GIVE_UP_AFTER_DETOURS)
            {
                avoid(_target, now);
                givenUp++;
                _detoursOnTarget = 0;
                _goal = AutoPlayGoal.Idle;
                return stand(AutoPlayGoal.Idle);
            }
        }
        if (now < _detourUntil) dir = rotate(dir, _detourSide * DETOUR_ANGLE);
        dir = keepClear(v, dir);

        // Full stick on the way, gentler at the end so he does not overshoot.
        float amount = Math.Clamp(dist / 1.5f, 0.4f, 1f);
        return new AutoPlayCommand { joystick = dir * amount, goal = _goal };
    }

    /// <summary>
    /// Bends the way round a hazard that lies ahead: along its edge on the side
    /// the walk was heading, and outwards the closer he gets.
    /// </summary>
    private Vector2 keepClear(AutoPlayView v, Vector2 dir)
    {
        foreach (var h in v.hazards)
        {
            var away = new Vector2(v.heroPosition.X - h.X, v.heroPosition.Z - h.Z);
            float d = away.Length();
            // Raiders and their coins stand by the gate they came from: chasing them must not touch it and leave home.
            bool chasing = _goal is AutoPlayGoal.Defend or AutoPlayGoal.Loot;
            if (d >= HAZARD_CLEARANCE || d < 1e-4f || (!chasing && near(_target, h, HAZARD_CLEARANCE))) continue;
            away /= d;
            if (Vector2.Dot(dir, away) >= 0f) continue; // already moving away
            var along = new Vector2(-away.Y, away.X);
            if (Vector2.Dot(along, dir) < 0f) along = -along;
            float push = (HAZARD_CLEARANCE - d) / HAZARD_CLEARANCE;
            var bent = along + away * push;
            dir = Vector2.Normalize(bent);
        }
        return dir;
    }

    private void resetAnchor()
    {
        _anchorSet = false;
        _detourUntil = float.NegativeInfinity;
    }

    private static Vector2 rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    // ------------------------------------------------------------ pressing

    private bool tryPress(float now)
    {
        if (now - _lastPress < PRESS_COOLDOWN) return false;
        _lastPress = now;
        return true;
    }

    private static AutoPlayCommand press(ScreenRect rect, AutoPlayGoal goal) =>
        new() { joystick = Vector2.Zero, press = rect.Center, goal = goal };

    private static AutoPlayCommand stand(AutoPlayGoal goal) => new() { joystick = Vector2.Zero, goal = goal };

    // ------------------------------------------------------------ places to leave alone

    private void avoid(Vector3 at, float now, float seconds = GIVE_UP_TIME) => _avoid.Add((at, now + seconds));

    private bool isAvoided(Vector3 at)
    {
        foreach (var (p, _) in _avoid)
            if (near(p, at, SAME_PLACE)) return true;
        return false;
    }

    private void forgetOldAvoids(float now)
    {
        for (int i = _avoid.Count - 1; i >= 0; i--)
            if (_avoid[i].until <= now) _avoid.RemoveAt(i);
    }

    private static bool near(Vector3 a, Vector3 b, float within) => flatDistanceSquared(a, b) <= within * within;

    private static float flatDistance(Vector3 a, Vector3 b) => MathF.Sqrt(flatDistanceSquared(a, b));

    private static float flatDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
