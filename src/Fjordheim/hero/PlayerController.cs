using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Rules;
using Fjordheim.UI;
using Fjordheim.Village;
using TovikLib;

namespace Fjordheim.Hero;

/// <summary>
/// The hero's brain: reads the joystick, decides each frame between mining,
/// a sword swing and neither, strikes when the animation says the blow lands,
/// batches what he picks up into the stock, keeps his health across scenes,
/// takes portals and handles his death.
/// </summary>
public sealed class PlayerController : CharacterBehaviour
{
    public enum AttackType
    {
        TYPE_1 = 1,
        TYPE_2 = 2,
    }

    public const float NOTHING_PENDING = 1e9f;
    public const float BATCH_DELAY = 0.2f;
    public const float ENEMY_SEARCH_INTERVAL = 0.5f;
    public const float PORTAL_COOLDOWN = 1f;
    public const float FOREST_LOCK_COOLDOWN = 1.5f;
    public const float PINNED_HEIGHT = 0.015f;
    /// <summary>Gains rise from just over the hero's head, where the player is looking.</summary>
    public const float FLOATING_NUMBER_HEIGHT = 2.3f;
    public const float MINING_FORCE = 200f;
    public const float MINING_RADIUS = 10f;
    public const float HIT_REACH = 2f;
    public const float HEAVY_PIECE_MASS = 100f;
    public const string MOMENT_MINE = "hitTheMine";
    public const string MOMENT_SWORD = "sword";
    /// <summary>How far the hero may step from where he touched a rock and still count as standing at it.</summary>
    public const float ROCK_TOUCH_SLACK = 0.6f;
    public static string MILITARY_LOSSES_MESSAGE => Texts.get(TextKeys.MILITARY_LOSSES);
    public const string FOREST_LOCK_MESSAGE = "Pass the Level 10 Boss to unlock Dark Forest!";

    public float _movementSpeed = 6f;
    public float _rotationSpeed = 10f;
    public ParticleBurst? _hitTheStoneVFX;
    public FieldOfView? _detectionAreaForTeam;

    private BackStackController? _backStackController;
    private PlayerFSM? _playerFSM;
    private Joystick? _joystick;
    private bool _joystickLooked;
    private CharacterMover? _characterController;
    private FieldOfView.DetectionInRange _detectionType;
    private int _collectedStoneCountInASecond;
    private int _collectedCoinsInASecond;
    private float _lastCollectedStoneTime = NOTHING_PENDING;
    private float _lastCollectedGoldTime = NOTHING_PENDING;
    private float _lastEnemySearchTime;
    private float _lastHitTime;
    private List<Collider> _hits = new();
    // The rock the hero last walked into, and where he stood then.
    private SceneNode? _touchedRock;
    private Vector3 _touchedFrom;
    private Vector3? _rockFacing;

    public bool isAnimContinue;
    public float lastSavedAnimTime;
    public float currentAnimLenght;
    public AttackType attackType = AttackType.TYPE_1;
    public FieldOfView.DetectionResult detectionResult { get; set; }

    public float movementSpeed => _movementSpeed;
    public float rotationSpeed => _rotationSpeed;
    public CharacterMover? characterController => _characterController ??= GetComponent<CharacterMover>();
    public FieldOfView.DetectionInRange detectionInRange => _detectionType;
    public BackStackController? backStack => _backStackController;
    public PlayerFSM? playerFSM => _playerFSM ??= GetComponent<PlayerFSM>();
    public int pendingStone => _collectedStoneCountInASecond;
    public int pendingGold => _collectedCoinsInASecond;

    /// <summary>
    /// Flat direction to the rock the hero stands pressed against while it is
    /// outside the narrow cone he mines in; null otherwise. He turns to it, so
    /// standing at a rock always ends in mining (or in the hint that says why not).
    /// </summary>
    public Vector3? rockFacing => _rockFacing;

    /// <summary>The joystick's direction: the on-screen one when the scene has it, else the host's input.</summary>
    public Vector2 joystick
    {
        get
        {
            if (!_joystickLooked || (_joystick is not null && _joystick.IsDestroyed))
            {
                _joystickLooked = true;
                _joystick = Runtime.FindFirst<Joystick>();
            }
            // The backpack covers the game: keys and sticks must not walk him out of its picture.
            if (_backPackOpen) return Vector2.Zero;
            return _joystick is { IsActiveAndEnabled: true } j ? j.Direction : Runtime.Input.Joystick;
        }
    }

    private bool _backPackOpen;

    public void onBackPackOpenStatusChanged(object sender, Event<bool> e) => _backPackOpen = e.data;

    public bool anyMovement => joystick != Vector2.Zero;

    // ------------------------------------------------------------ lifecycle

    protected override void OnEnable()
    {
        base.OnEnable();
        this.addListener<int>(Events.ON_STONE_COLLECTED, onStoneCollected);
        this.addListener<object?>(Events.ON_HEALTH_UPGRADE, onHealthUpgrade);
        this.addListener<bool>(Events.ON_BACKPACK_OPEN_STATUS_CHANGED, onBackPackOpenStatusChanged);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        this.removeListener<int>(Events.ON_STONE_COLLECTED, onStoneCollected);
        this.removeListener<object?>(Events.ON_HEALTH_UPGRADE, onHealthUpgrade);
        this.removeListener<bool>(Events.ON_BACKPACK_OPEN_STATUS_CHANGED, onBackPackOpenStatusChanged);
        // A portal or a scene load can take the hero away inside the batching
        // delay; what he picked up goes straight into the record, with no scene
        // service asked, since those may already be gone.
        if (_collectedStoneCountInASecond != 0 || _collectedCoinsInASecond != 0)
            HeroServices.storePendingDirectly(_collectedStoneCountInASecond, _collectedCoinsInASecond);
        _collectedStoneCountInASecond = 0;
        _collectedCoinsInASecond = 0;
        _lastCollectedStoneTime = NOTHING_PENDING;
        _lastCollectedGoldTime = NOTHING_PENDING;
    }

    protected override void OnStart()
    {
        base.OnStart();
        _playerFSM = GetComponent<PlayerFSM>();
        _backStackController = GetComponent<BackStackController>();
        _characterController = GetComponent<CharacterMover>();
        GameManager.isGameOver = false;
        if (!HeroServices.isHome) return;
        _backStackController?.init();
        int losses = HeroServices.inventory?.soldierLossInWar ?? 0;
        if (FMath.RoundHalfEven(losses * 0.5f) > 0) HeroServices.showInfo(MILITARY_LOSSES_MESSAGE);
    }

    // ------------------------------------------------------------ every frame

    protected override void OnUpdate()
    {
        if (isDeath) return;
        float now = Runtime.Clock.Now;
        if (isAnimContinue) isAnimContinue = now - lastSavedAnimTime < currentAnimLenght;
        decideAction(now);

        if (now - _lastEnemySearchTime > ENEMY_SEARCH_INTERVAL)
        {
            if (_detectionAreaForTeam is not null) detectionResult = _detectionAreaForTeam.findAllAttackableObjectInPlayerRange(EnumsHelperExtension.opponent(team));
            _lastEnemySearchTime = now;
        }
        _detectionType = fow?.isAnyDetectedObject(EnumsHelperExtension.opponent(team)) ?? default;
        lookAtTouchedRock();

        if (now - _lastCollectedStoneTime > BATCH_DELAY) handOverPendingStones();
        if (now - _lastCollectedGoldTime > BATCH_DELAY)
        {
            _lastCollectedGoldTime = NOTHING_PENDING;
            int n = _collectedCoinsInASecond;
            _collectedCoinsInASecond = 0;
            showCollectedStoneCountUI(n, TextType.Coin);
            HeroServices.addGold(n, true);
        }
    }

    /// <summary>
    /// Puts the stones picked up in the current burst into the stock now. The frame
    /// does this 0.2 s after the last pick-up; a construction site asking for a stone
    /// while the stock does not yet hold the stones on the back does it at once, so
    /// the back and the stock never part ways.
    /// </summary>
    public void handOverPendingStones()
    {
        _lastCollectedStoneTime = NOTHING_PENDING;
        int n = _collectedStoneCountInASecond;
        if (n == 0) return;
        _collectedStoneCountInASecond = 0;
        showCollectedStoneCountUI(n, TextType.Stone);
        HeroServices.addStone(n, true);
    }

    private void decideAction(float now)
    {
        if (isAnimContinue) return;
        var anim = animator;
        var kind = _detectionType.characterDetectionType;
        if (kind == CharacterDetectionType.Mine && !_detectionType.hasAnyInCircle && HeroServices.isHome)
        {
            anim?.SetBool("mining", true);
            anim?.SetLayerWeight(1, 1f);
            anim?.SetLayerWeight(2, 0f);
            startLock(now, MINING_ANIM_LENGHT);
            this.dispatchEvent(new Event<EquipmentMode>(Events.ON_CHANGE_EQUIPMENT_MODE, EquipmentMode.Digging));
        }
        else if (kind == CharacterDetectionType.Attackable)
        {
            chooseSwing();
            anim?.SetLayerWeight(1, 0f);
            anim?.SetLayerWeight(2, 1f);
            startLock(now, SWORD_ATTACK_ANIM_LENGHT);
            this.dispatchEvent(new Event<EquipmentMode>(Events.ON_CHANGE_EQUIPMENT_MODE, EquipmentMode.Combat));
        }
        else if (anim is not null)
        {
            anim.SetBool("sword_attack_1", false);
            anim.SetBool("sword_attack_2", false);
            anim.SetBool("attack", false);
            anim.SetBool("mining", false);
            anim.SetLayerWeight(1, 0f);
            anim.SetLayerWeight(2, 0f);
        }
    }

    /// <summary>
    /// A rock the hero is pressed against but does not face gives him a facing
    /// (the run and idle states turn him to it); with an opponent near he cannot
    /// mine at all, and the hint line says so.
    /// </summary>
    private void lookAtTouchedRock()
    {
        _rockFacing = null;
        var rock = _touchedRock;
        if (rock is null) return;
        var here = Node.Position;
        if (rock.Object.IsDestroyed || !rock.Object.ActiveInHierarchy || !rock.Object.CompareTag(GameLayers.TAG_MINE)
            || Vector3.Distance(here, _touchedFrom) > ROCK_TOUCH_SLACK || !HeroServices.isHome)
        {
            _touchedRock = null;
            return;
        }
        if (_detectionType.hasAnyInCircle)
        {
            HintLine.show(Runtime, TextKeys.ENEMY_AT_ROCK);
            return;
        }
        if (_detectionType.characterDetectionType == CharacterDetectionType.Mine) return;
        var to = rock.Position - here;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-6f) _rockFacing = Vector3.Normalize(to);
    }

    /// <summary>Turns the hero toward <paramref name="direction"/> at his turning speed.</summary>
    public void turnToward(Vector3 direction, float dt)
    {
        if (direction.LengthSquared() <= 1e-8f) return;
        var look = EulerMath.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        float t = Math.Clamp(dt * _rotationSpeed, 0f, 1f);
        Node.Rotation = Quaternion.Lerp(Node.Rotation, look, t);
    }

    private void startLock(float now, float length)
    {
        isAnimContinue = true;
        lastSavedAnimTime = now;
        currentAnimLenght = length;
    }

    private void chooseSwing()
    {
        var anim = animator;
        anim?.SetFloat("attack_type", Runtime.Random.Range(0, 2));
        anim?.SetBool("attack", true);
        if (attackType == AttackType.TYPE_1)
        {
            attackType = AttackType.TYPE_2;
            anim?.SetBool("sword_attack_2", true);
            anim?.SetBool("sword_attack_1", false);
        }
        else
        {
            attackType = AttackType.TYPE_1;
            anim?.SetBool("sword_attack_1", true);
            anim?.SetBool("sword_attack_2", false);
        }
    }

    /// <summary>Pins the hero to the ground after all movement.</summary>
    public void pinHeight()
    {
        var p = Node.Position;
        if (p.Y != PINNED_HEIGHT) Node.Position = new Vector3(p.X, PINNED_HEIGHT, p.Z);
    }

    // ------------------------------------------------------------ blows

    public override void onAnimTriggerEvent(string eventName)
    {
        if (isDeath) return;
        if (eventName == MOMENT_MINE && _detectionType.characterDetectionType == CharacterDetectionType.Mine) hitTheMine();
        else if (eventName == MOMENT_SWORD && _detectionType.characterDetectionType == CharacterDetectionType.Attackable) swordHit();
    }

    private void hitTheMine()
    {
        var detector = fow;
        if (detector is null) return;
        var found = detector.findAllDetectedObject(CharacterDetectionType.Mine, EnumsHelperExtension.opponent(team));
        if (!found.hasAny || found.nearestObject is not { } nearest) return;
        var minePosition = nearest.Position;
        nearest.Object.GetComponent<MineBlock>()?.bringBreakableStone();
        Feedback.GameSounds.moment("mining");

        var origin = Node.Position;
        var hitPoint = getHitPoint(origin + Vector3.UnitY, minePosition - origin);
        if (_hitTheStoneVFX is not null)
        {
            _hitTheStoneVFX.Node.Position = minePosition + new Vector3(0f, 2f, 0f);
            _hitTheStoneVFX.Play();
        }
        var world = PhysicsWorld.Of(Runtime);
        if (world is null) return;
        _hits.Clear();
        int n = world.OverlapSphere(hitPoint, HIT_REACH, PhysicsWorld.AllLayers, _hits);
        if (n > 0) HeroServices.haptic("mining");
        MineBlock? last = null;
        for (int i = 0; i < n; i++)
        {
            var piece = _hits[i].Object;
            if (!piece.CompareTag(GameLayers.TAG_MINE)) continue;
            var body = piece.GetComponent<Rigidbody>();
            if (body is null) continue;
            var block = piece.Node.Parent?.Object.GetComponent<MineBlock>();
            body.IsKinematic = false;
            int hits = block?.hitCount ?? 0;
            if (hits > 0) body.Mass = HEAVY_PIECE_MASS;
            // A push over one physics step: the first strike scatters, later ones only drop.
            body.AddExplosionForce(hits == 0 ? MINING_FORCE : 0f, piece.Node.Position, MINING_RADIUS, ForceMode.Force);
            StonePiece.letGo(piece, block);
            piece.Node.SetParent(null, keepWorldPose: true);
            piece.Tag = GameLayers.TAG_UNTAGGED;
            piece.Layer = GameLayers.STONE_PIECE;
            if (block is not null) last = block;
        }
        _hits.Clear();
        if (last is not null) last.hitCount++;
    }

    private void swordHit()
    {
        var detector = fow;
        if (detector is null) return;
        var found = detector.findAllDetectedObject(CharacterDetectionType.Attackable, EnumsHelperExtension.opponent(team));
        var list = found.detectedObjects;
        if (list.Count > 0) Feedback.GameSounds.moment("sword_hit");
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Object.GetComponent<AttackableObject>() is not { } target) continue;
            target.onGetDamage(GameMathManager.damage(charStatInfo, target.charStatInfo), true);
        }
    }

    /// <summary>Where a ray from <paramref name="start"/> meets something within 10 units; the start when nothing is hit.</summary>
    public Vector3 getHitPoint(Vector3 start, Vector3 direction)
    {
        var world = PhysicsWorld.Of(Runtime);
        if (world is null || direction.LengthSquared() < 1e-10f) return start;
        return world.Raycast(start, Vector3.Normalize(direction), 10f, out var hit) ? hit.Point : start;
    }

    // ------------------------------------------------------------ pick-ups

    public void onStoneCollected(object sender, Event<int> e)
    {
        int n = e.data;
        if (n <= 0) return;
        _collectedStoneCountInASecond += n;
        if (_backStackController is not null)
            for (int i = 0; i < n; i++) _backStackController.addStoneToStack();
        _lastCollectedStoneTime = Runtime.Clock.Now;
        HeroServices.haptic("collect");
    }

    public void onCoinCollected(int coinValue)
    {
        HeroServices.haptic("collect");
        _collectedCoinsInASecond += coinValue;
        _lastCollectedGoldTime = Runtime.Clock.Now;
    }

    public void showCollectedStoneCountUI(long value, TextType type)
    {
        if (floatingTextTemplate is null) { floatingNumberShown?.Invoke(value, type); return; }
        floatingNumberShown?.Invoke(value, type);
        // From the finished ones, as hit numbers are: a number a second while mining is a tree a second otherwise.
        FloatingText.show(floatingTextTemplate, Node.Position + new Vector3(0f, FLOATING_NUMBER_HEIGHT, 0f), value, type, Fjordheim.Engine.Rendering.Color.White);
    }

    /// <summary>Raised for every floating number the hero shows (the interface counts them).</summary>
    public event Action<long, TextType>? floatingNumberShown;

    // ------------------------------------------------------------ health

    public override long healthPoint()
    {
        var inv = HeroServices.inventory;
        if (inv is null) return HeroServices.heroFullHealth(charStatInfo);
        if (inv.health == 0f) inv.health = HeroServices.heroFullHealth(charStatInfo);
        return (long)inv.health;
    }

    public override void onHealthChanged(long health)
    {
        base.onHealthChanged(health);
        HeroServices.setHealth(health);
    }

    public override void onGetHealth()
    {
        base.onGetHealth();
        showCollectedStoneCountUI(0, TextType.Life);
    }

    public override void onGetDamage(long damage, bool hitEffect)
    {
        base.onGetDamage(damage, hitEffect);
        HeroServices.haptic("get_damage");
    }

    public void onHealthUpgrade(object sender, Event<object?> e)
    {
        long newMax = HeroServices.heroFullHealth(charStatInfo);
        float stored = HeroServices.inventory?.health ?? currentHealth;
        float h = maxHealth > 0 ? stored / maxHealth * newMax : newMax;
        h = MathF.Min(h, newMax);
        // Less than one point would leave a living hero at 0 once truncated.
        if (h < 1f) h = 1f;
        maxHealth = newMax;
        currentHealth = (long)h;
        healthBarCanvas?.setInitHealth(team, (long)h, newMax);
        HeroServices.setHealth(h);
    }

    // ------------------------------------------------------------ contacts

    protected override void OnMoverHit(MoverHit hit)
    {
        var other = hit.Object;
        float now = Runtime.Clock.Now;
        if (other.CompareTag(GameLayers.TAG_MINE))
        {
            _touchedRock = other.Node;
            _touchedFrom = Node.Position;
            return;
        }
        if (other.CompareTag(GameLayers.TAG_FOREST_LOCK))
        {
            if (now - _lastHitTime <= FOREST_LOCK_COOLDOWN) return;
            // Held off until the message is closed, so it cannot stack up.
            _lastHitTime = float.MaxValue;
            HeroServices.showInfo(FOREST_LOCK_MESSAGE, () => _lastHitTime = Runtime.Clock.Now);
            return;
        }
        if (!other.CompareTag(GameLayers.TAG_PORTAL)) return;
        if (now - _lastHitTime <= PORTAL_COOLDOWN) return;
        var portal = other.GetComponent<Portal>() ?? other.GetComponentInParent<Portal>();
        if (portal is null) { Log.Warning("[PlayerController::OnMoverHit] '" + other.Name + "' is tagged Portal but has no Portal.", this); return; }
        _lastHitTime = now;
        if (portal.portalType == PortalType.Red)
        {
            // While the hero is asked whether to give up his revivable losses, the gate waits for the answer.
            if (SceneChanger.askBeforeRedPortal(() => _lastHitTime = Runtime.Clock.Now)) _lastHitTime = float.MaxValue;
        }
        else SceneChanger.greenPortalEntrance();
    }

    // ------------------------------------------------------------ death

    public override void onDeath()
    {
        if (isDeath) return;
        if (characterController is { } mover)
        {
            mover.Enabled = false;
            if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
        }
        playerFSM?.SetState(PlayerState.Death);
        var location = GameManager.playerLocationType;
        if (InventoryManager.hasInstance || HeroServices.inventory is not null) InventoryManager.instance?.onPlayerDeath(location);
        this.dispatchEvent(new Event<object?>(Events.GAME_OVER, null));
        GameManager.isGameOver = true;
        if (location == LocationType.EnemyVillage) GameAnalytics.levelFailed(HeroServices.inventory?.conqueredVillageProgress ?? 0);
        base.onDeath();
    }
}
