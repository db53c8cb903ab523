using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Persistence;
using Fjordheim.UI;

namespace Fjordheim.Village;

/// <summary>
/// A building that is built from stone: while the hero stands in its volume it
/// takes a stone off his back every <see cref="_delayForGetStone"/> seconds until
/// the record's needed stone is in; finished, it opens its popup instead.
/// <para>
/// A finished building is solid: <see cref="_solidBody"/> keeps the hero out of
/// the model, and the trigger volume around it is the door zone he walks into.
/// </para>
/// </summary>
public class BaseBuilding : BuildingBehaviour
{
    public const float STONE_FLIGHT_TIME = 0.2f;
    public const float COMPLETION_DELAY = 0.2f;

    public Construction? _construction;
    public float _delayForGetStone = 0.1f;
    public Text3D? _textMesh;
    public IStoneCarrier? _playerBackStack;
    public bool _startToGetStone;
    public bool _completed;
    public float _lastGetTime;
    public int _collectedStoneCount;
    /// <summary>The finished building's walls, switched off while it is a site.</summary>
    public BoxCollider? _solidBody;
    private bool _bodyWaiting;

    // Stones on their way in; a building switched off lands them at once so none is lost.
    private List<(SceneObject stone, Tween flight)> _inFlight = new();

    public Construction? construction => _construction;

    /// <summary>Stones taken from the hero so far, counted (and saved) when they leave his back.</summary>
    public int collectedStoneCount => _collectedStoneCount;

    public bool completed => _completed;

    /// <summary>Whether the finished building's walls stand (they wait for the hero to step off the footprint).</summary>
    public bool isSolid => _solidBody != null && _solidBody.Enabled;

    public bool isTakingStones => _startToGetStone;

    public int stonesInFlight => _inFlight.Count;

    public virtual int neededStoneCount() => _buildingData.neededStone;

    protected override void OnCreate()
    {
        _completed = _buildingData.constructionCompleted;
        _collectedStoneCount = _buildingData.collectedStone;
        _landedStoneCount = _buildingData.collectedStone;
        updateBuildingOnInit(_buildingData.collectedStone, _completed);
        refreshText();
        if (_solidBody != null) _solidBody.Enabled = false;
        if (_completed) raiseBody();
    }

    protected override void OnStart()
    {
        // A crash between the last stone landing and the completion being saved
        // leaves a full site that is not finished: finish it now.
        if (!_completed && _buildingData.collectedStone >= neededStoneCount())
        {
            _completed = true;
            _collectedStoneCount = System.Math.Max(_collectedStoneCount, neededStoneCount());
            onBuildingCompleted();
        }
    }

    protected override void OnDisable()
    {
        _startToGetStone = false;
        landStonesInFlight();
    }

    /// <summary>Lands every stone still on its way, at once.</summary>
    private void landStonesInFlight()
    {
        if (_inFlight.Count == 0) return;
        var landing = _inFlight.ToArray();
        _inFlight.Clear();
        foreach (var (stone, flight) in landing)
        {
            flight.Kill();
            landStone(stone);
        }
    }

    public override void updateBuildingOnInit(int currentStone, bool completed)
    {
        if (_construction == null) return;
        if (completed) _construction.update(true, 0, 0, false);
        else _construction.update(false, neededStoneCount(), currentStone, false);
    }

    protected override void OnUpdate()
    {
        if (_bodyWaiting) tryRaiseBody();
        if (!_startToGetStone || _completed || _playerBackStack is null) return;
        float now = Runtime.Clock.Now;
        if (now - _lastGetTime <= _delayForGetStone) return;
        if (_playerBackStack is Component c && c.IsDestroyed) { _playerBackStack = null; return; }
        if (_playerBackStack.stackIndex <= 0) return;

        // The site is credited in the same commit that takes the stone from the stock.
        var stone = _playerBackStack.getStoneInStack(_buildingData);
        if (stone == null)
        {
            // The back showed stones the stock no longer holds: nothing was paid,
            // so nothing is counted. The hero has to come back with real stone.
            _startToGetStone = false;
            return;
        }
        onGetAStone(stone);
        _collectedStoneCount += 1;
        _lastGetTime = now;
        refreshText();
        if (_collectedStoneCount >= neededStoneCount())
        {
            _completed = true;
            Invoke(COMPLETION_DELAY, onBuildingCompleted, realTime: true);
        }
    }

    public override void onGetAStone(SceneObject stone)
    {
        stone.Node.SetParent(null, keepWorldPose: true);
        var flight = stone.Node.TweenMove(Node.Position + Vector3.UnitY, STONE_FLIGHT_TIME).SetEase(Ease.Linear);
        _inFlight.Add((stone, flight));
        // One handler for every flight: a delivery makes no closure of its own.
        flight.OnComplete(_onFlightLanded ??= onFlightLanded);
    }

    private System.Action<Tween>? _onFlightLanded;

    private void onFlightLanded(Tween flight)
    {
        int i = indexOfFlight(flight);
        if (i < 0) return;
        var stone = _inFlight[i].stone;
        _inFlight.RemoveAt(i);
        landStone(stone);
    }

    private int indexOfFlight(Tween flight)
    {
        for (int i = 0; i < _inFlight.Count; i++)
            if (ReferenceEquals(_inFlight[i].flight, flight)) return i;
        return -1;
    }

    // The stones landed so far: the record was credited when each left the hero,
    // the stages rise as the pictures arrive.
    private int _landedStoneCount;

    /// <summary>A stone's picture arrives: the stage it completes shows. The record already counts it.</summary>
    private void landStone(SceneObject stone)
    {
        VillageLinks.haptic("get_stone");
        Feedback.GameSounds.moment("stone_on_site");
        SceneObject.Destroy(stone);
        refreshText();
        if (_buildingData.constructionCompleted) return;
        _landedStoneCount = System.Math.Min(_landedStoneCount + 1, _buildingData.collectedStone);
        if (_construction != null && !_construction.IsDestroyed)
            _construction.update(false, neededStoneCount(), _landedStoneCount, false);
    }

    public override void onBuildingCompleted()
    {
        // The last stone and the completion are both due 0.2 s after the stone left:
        // the stones count first, so the record never holds more than the building needs.
        landStonesInFlight();
        base.onBuildingCompleted();
        _buildingData.constructionCompleted = true;
        _buildingData.collectedStone = neededStoneCount();
        _construction?.update(true, 0, 0, true);
        Database.instance.saveGame(_buildingData);
        refreshText();
        raiseBody();
    }

    private void raiseBody()
    {
        if (_solidBody == null) return;
        _bodyWaiting = true;
        tryRaiseBody();
    }

    // Walls rising around the hero would shut him inside the model: they wait
    // until he has stepped off the footprint (he is in the door zone meanwhile).
    private void tryRaiseBody()
    {
        if (_solidBody == null || _solidBody.IsDestroyed) { _bodyWaiting = false; return; }
        if (heroOnFootprint(_solidBody)) return;
        _solidBody.Enabled = true;
        _bodyWaiting = false;
    }

    private bool heroOnFootprint(BoxCollider body)
    {
        var hero = Runtime.FindWithTag(Tags.Player);
        if (hero is null) return false;
        float reach = hero.GetComponent<CharacterMover>()?.Radius ?? 0.5f;
        var local = body.Node.InverseTransformPoint(hero.Node.Position) - body.Center;
        var scale = body.Node.LossyScale;
        var half = body.Size / 2f;
        return System.MathF.Abs(local.X) * scale.X < half.X * scale.X + reach
            && System.MathF.Abs(local.Z) * scale.Z < half.Z * scale.Z + reach;
    }

    /// <summary>The counter reads collected/needed and shows only while the site is open.</summary>
    public void refreshText()
    {
        if (_textMesh == null) return;
        _textMesh.Text = _collectedStoneCount + "/" + neededStoneCount();
        _textMesh.Object.SetActive(!_completed);
    }

    public void showParticle() => _construction?.showParticle();

    protected override void OnTriggerEnter(Collider other) => onBuildingTriggerEnter(other);

    protected override void OnTriggerExit(Collider other) => onBuildingTriggerExit(other);

    public virtual void onBuildingTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (_buildingData.constructionCompleted)
        {
            AppUtility.showBuildingPopup(_buildingData);
            return;
        }
        if (_completed) return;
        _startToGetStone = true;
        _lastGetTime = Runtime.Clock.Now - _delayForGetStone;
        _playerBackStack = StoneCarriers.of(other.Object);
    }

    public virtual void onBuildingTriggerExit(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (_buildingData.constructionCompleted) VillageLinks.closeActivePopup();
        else _startToGetStone = false;
    }
}
