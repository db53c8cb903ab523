using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Village;

/// <summary>
/// A cannon tower: its round wall is laid brick by brick from the stones the hero
/// brings, floor upon floor, every odd floor half a brick round so the joints
/// do not line up. Finished, it shows its cannon platform and range ring and
/// every cooldown fires at the first raider it finds within range.
/// <para>
/// Unlike other sites, a delivered stone stays as a brick; the record counts it
/// when it leaves the hero (the same commit that takes it from the stock).
/// </para>
/// </summary>
public sealed class TowerBuilding : BaseBuilding, IAttackableObject
{
    public const float BRICK_FLIGHT_TIME = 0.4f;
    /// <summary>How far above its slot a brick's arc peaks.</summary>
    public const float BRICK_ARC_HEIGHT = 3f;

    public SceneObject? _towerTop;
    public Template[] _stoneTemplateList = Array.Empty<Template>();
    public AttackableType _type = AttackableType.CannonTower;
    public Team _team = Team.Innocent;
    public HealthBarCanvas? _healthBarCanvas;
    /// <summary>The bar made over the platform when the tower is created, unless one is given.</summary>
    public Template? _healthBarTemplate;
    public float _healthBarHeight = 2.8f;
    public float _heightOfFloor = 0.3f;
    public int _floors = 2;
    public float _radius = 1.6f;
    public float _offsetHeight = 0.15f;
    public int _distBricks = 10;
    public Vector3 _stoneLocalScale = Vector3.One;
    public SceneObject? _vfxOnCompleted;
    public SceneObject? _detectionCircle;
    public SceneNode? _borderPoint;
    public int _attackableLayers = PhysicsWorld.AllLayers;
    public float _cannonCooldown = 2f;

    public List<SceneObject> _towerStoneList = new();
    public CannonController? _cannonController;
    public List<TowerStone> _towerStonePositions = new();
    public CharStatInfo? _charStatInfo;
    public float _lastSavedCannonShootTime = float.NegativeInfinity;
    public int _maxStoneCount;
    public int _stoneIndex;
    public long _maxHealth;
    public long _currentHealth;

    private readonly List<Collider> _inRange = new();
    private readonly List<Collider> _colliders = new();
    private bool _laidOut;

    public CharStatInfo statInfo => _charStatInfo ??= buildStats();

    /// <summary>Bricks laid so far.</summary>
    public int stoneIndex => _stoneIndex;

    /// <summary>How far the cannon reaches: the distance to the border point.</summary>
    public float range => _borderPoint is null ? 0f : Vector3.Distance(flat(Node.Position), flat(_borderPoint.Position));

    public override int neededStoneCount()
    {
        layOut();
        return _maxStoneCount;
    }

    protected override void OnCreate()
    {
        layOut();
        if (_healthBarCanvas is null && _healthBarTemplate is not null && _towerTop is not null)
        {
            var bar = SceneObject.Instantiate(_healthBarTemplate, _towerTop.Node);
            bar.Node.LocalPosition = new Vector3(0f, _healthBarHeight, 0f);
            _healthBarCanvas = bar.GetComponent<HealthBarCanvas>();
        }
        _towerTop?.SetActive(false);
        _cannonController?.init(_team);
        base.OnCreate();
    }

    /// <summary>
    /// The wall's slots: for each floor, one every <see cref="_distBricks"/> degrees
    /// round the axis, odd floors turned by half a brick, each facing the axis.
    /// </summary>
    private void layOut()
    {
        if (_laidOut) return;
        _laidOut = true;
        _towerStonePositions.Clear();
        _maxStoneCount = 0;
        // A spacing of 0 would lay bricks for ever; one brick a round is the least.
        int step = Math.Clamp(_distBricks, 1, 360);
        for (int i = 0; i < _floors; i++)
        {
            int o = i % 2 == 1 ? step / 2 : 0;
            for (int a = 0; a < 360; a += step)
            {
                float phi = (a + o) * MathF.PI / 180f;
                var position = new Vector3(MathF.Sin(phi) * _radius, _heightOfFloor * i + _offsetHeight, MathF.Cos(phi) * _radius);
                // Facing the axis: the forward direction points from the slot to the centre at its height.
                var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, phi + MathF.PI);
                _towerStonePositions.Add(new TowerStone(position, rotation));
                _maxStoneCount += 1;
            }
        }
    }

    private CharStatInfo buildStats()
    {
        var (_, armorLevel, hpLevel) = AttackableObject.getLevel(Team.Innocent, _type);
        return new CharStatInfo(_type, _buildingData.level, armorLevel, hpLevel);
    }

    public override void updateBuildingOnInit(int currentStone, bool completed)
    {
        _towerTop?.SetActive(completed);
        _detectionCircle?.SetActive(completed);
        _vfxOnCompleted?.SetActive(!completed);
        addStonesToTower(completed ? _maxStoneCount : currentStone);
        _stoneIndex = Math.Min(_stoneIndex, _maxStoneCount);
        if (completed) fillHealth();
        if (_construction != null && completed) _construction.update(true, 0, 0, false);
    }

    private void fillHealth()
    {
        _charStatInfo = buildStats();
        _maxHealth = _currentHealth = GameMathManager.hp(_charStatInfo);
        _healthBarCanvas?.setInitHealth(_team, _currentHealth, _maxHealth);
    }

    /// <summary>Lays <paramref name="count"/> bricks at once, in their slots.</summary>
    private void addStonesToTower(int count)
    {
        for (int k = 0; k < count && _stoneIndex < _towerStonePositions.Count; k++)
        {
            var slot = _towerStonePositions[_stoneIndex];
            var brick = newBrick();
            if (brick is null) return;
            brick.Node.SetParent(Node, keepWorldPose: false);
            brick.Node.LocalPosition = slot.position;
            brick.Node.LocalRotation = slot.rotation;
            brick.Node.LocalScale = _stoneLocalScale;
            _towerStoneList.Add(brick);
            _stoneIndex += 1;
        }
    }

    private SceneObject? newBrick()
    {
        if (_stoneTemplateList.Length == 0) return null;
        var template = _stoneTemplateList[_stoneTemplateList.Length == 1 ? 0 : Runtime.Random.Range(0, _stoneTemplateList.Length)];
        return SceneObject.Instantiate(template);
    }

    /// <summary>
    /// The delivered stone flies on an arc into the next slot and stays there as a
    /// brick. The record already counts it: it was credited as it left the hero.
    /// </summary>
    public override void onGetAStone(SceneObject stone)
    {
        if (_stoneIndex >= _towerStonePositions.Count)
        {
            SceneObject.Destroy(stone);
            return;
        }
        var slot = _towerStonePositions[_stoneIndex];
        _stoneIndex += 1;
        stone.Node.SetParent(Node, keepWorldPose: true);
        _towerStoneList.Add(stone);
        // Stones come off the back with their own bodies; a laid brick is part of the wall.
        _colliders.Clear();
        stone.GetComponentsInChildren(_colliders, true);
        foreach (var c in _colliders) c.Enabled = false;
        _colliders.Clear();

        var a = stone.Node.LocalPosition;
        var b = slot.position;
        var control = new Vector3(a.X, b.Y + BRICK_ARC_HEIGHT, a.Z);
        var startRotation = stone.Node.LocalRotation;
        var startScale = stone.Node.LocalScale;
        var node = stone.Node;
        var scale = _stoneLocalScale;
        Runtime.TweenValue(stone, 0f, 1f, BRICK_FLIGHT_TIME, t =>
        {
            node.LocalPosition = Vector3.Lerp(Vector3.Lerp(a, control, t), Vector3.Lerp(control, b, t), t);
            node.LocalRotation = Quaternion.Slerp(startRotation, slot.rotation, t);
            node.LocalScale = Vector3.Lerp(startScale, scale, t);
        }).SetEase(Ease.Linear).OnComplete(_ =>
        {
            if (node.Object.IsDestroyed) return;
            node.LocalPosition = b;
            node.LocalRotation = slot.rotation;
            node.LocalScale = scale;
            VillageLinks.haptic("get_stone");
            refreshText();
        });
    }

    public override void onBuildingCompleted()
    {
        base.onBuildingCompleted();
        // Bricks still flying are where they belong once the wall is whole.
        addStonesToTower(_maxStoneCount - _stoneIndex);
        _towerTop?.SetActive(true);
        _detectionCircle?.SetActive(true);
        _vfxOnCompleted?.SetActive(false);
        fillHealth();
        VillageLinks.haptic("building_completed");
        this.dispatchEvent(new Event<BuildingCompletedType>(Events.ON_DOWNTOWN_BUILDING_COMPLETED, BuildingCompletedType.Build));
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!_buildingData.constructionCompleted) return;
        float now = Runtime.Clock.Now;
        if (now - _lastSavedCannonShootTime < _cannonCooldown) return;
        // A scan costs a cooldown whether or not it finds anyone to fire at.
        _lastSavedCannonShootTime = now;
        var target = firstTargetInRange();
        if (target is null) return;
        _charStatInfo = buildStats();
        _cannonController?.lockOnTheTarget(target, _charStatInfo);
    }

    /// <summary>
    /// The first collider within range decides: a live opponent is the target; a
    /// friend or a fallen body means no shot this time, even with raiders behind it.
    /// </summary>
    public AttackableObject? firstTargetInRange()
    {
        if (PhysicsWorld.Of(Runtime) is not { } world) return null;
        float r = range;
        if (!(r > 0f)) return null;
        int n = world.OverlapSphere(Node.Position, r, _attackableLayers, _inRange);
        AttackableObject? found = null;
        if (n > 0)
        {
            var obj = _inRange[0].Object;
            var attackable = obj.GetComponent<AttackableObject>() ?? obj.GetComponentInParent<AttackableObject>();
            if (attackable is { isDeath: false, IsDestroyed: false } && attackable.team != _team) found = attackable;
        }
        _inRange.Clear();
        return found;
    }

    private static Vector3 flat(Vector3 v) => new(v.X, 0f, v.Z);

    // No attacker aims at towers: the bar shows their strength, hits change nothing.
    public void onGetDamage(long damage, bool hitEffect) { }

    public void attackStatus(bool status) { }

    public void onDeath() { }
}
