using System;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Village;

/// <summary>
/// The quarry: once built it fills its store with stone at its level's rate, also
/// while the game is closed, up to its level's capacity. The hero walking in takes
/// the whole store. Its record is written at most once a second.
/// </summary>
public sealed class QuarryBuilding : VillageBuilding
{
    public static string FULL_TEXT => Texts.get(TextKeys.QUARRY_FULL);
    public const float SAVE_INTERVAL = 1f;

    public Text3D? _currentStorageText;
    public QuarryAnimator? _animation;
    public QuarryBuildingDataSO? _quarryData;
    public bool _startedToProduction;
    public long _maxCapacity;
    public double _stonePerSec;
    public double _currentCollectedStone;
    public float _lastSavedTime;
    private long _shownStored = -1;
    private long _shownCapacity = -1;
    private Text3D? _shownOn;

    public bool startedToProduction => _startedToProduction;
    public long maxCapacity => _maxCapacity;
    public double stonePerSec => _stonePerSec;
    public long storagedStone => _quarryData?.storagedStone ?? 0;
    public string storageText => _currentStorageText?.Text ?? "";

    protected override void OnCreate()
    {
        _quarryData = _buildingData as QuarryBuildingDataSO;
        if (_quarryData is null)
            Log.Error("[QuarryBuilding::Awake] The quarry's record is not a quarry record; it will not produce.");
        base.OnCreate();
        _currentStorageText?.Object.SetActive(false);
    }

    protected override void OnStart()
    {
        // A site that was full but not finished is finished by the base here, and
        // then starts producing from its completion on.
        base.OnStart();
        if (_quarryData is null || _startedToProduction || !_quarryData.constructionCompleted) return;
        calculateOfflineQuarry();
        updateQuarryData();
        _animation?.init(_quarryData);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        this.addListener<object?>(Events.ON_QUARRY_UPGRADE, onQuarryUpgrade);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        this.removeListener<object?>(Events.ON_QUARRY_UPGRADE, onQuarryUpgrade);
    }

    private void onQuarryUpgrade(object sender, Event<object?> e) => updateQuarryData();

    /// <summary>
    /// No frames run while the game is paused, so the store is settled as at a
    /// shutdown (saved with the time) and caught up as after a restart on return.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!_startedToProduction || _quarryData is null) return;
        if (paused)
        {
            _quarryData.lastSavedTimespan = QuarryLinks.unixNow();
            QuarryLinks.save(_quarryData);
            return;
        }
        calculateOfflineQuarry();
        _quarryData.lastSavedTimespan = QuarryLinks.unixNow();
        _lastSavedTime = Runtime.Clock.Now;
        QuarryLinks.save(_quarryData);
        updateQuarryData();
    }

    /// <summary>
    /// What was produced while the game was closed: the time since the last save
    /// at this level's rate, up to the capacity. A clock that went back counts as
    /// no time at all and the quarry is stamped anew from it, so moving the clock
    /// back and forth pays nothing for the way back.
    /// </summary>
    public void calculateOfflineQuarry()
    {
        if (_quarryData is null) return;
        long now = QuarryLinks.unixNow();
        var (_, capacity, perMin) = QuarryLinks.values(_quarryData.level);
        _stonePerSec = perMin / 60.0;
        if (now < _quarryData.lastSavedTimespan)
        {
            Log.Warning($"[QuarryBuilding::calculateOfflineQuarry] The clock is {_quarryData.lastSavedTimespan - now} s behind the last save; no time is counted.");
            _quarryData.lastSavedTimespan = now;
            if (_quarryData.storagedStone > capacity) _quarryData.storagedStone = capacity;
            QuarryLinks.save(_quarryData);
            return;
        }
        // In doubles: two far-apart stamps must not wrap round to a negative gap.
        double seconds = (double)now - _quarryData.lastSavedTimespan;
        double produced = Math.Truncate(Math.Floor(seconds) * _stonePerSec);
        double total = _quarryData.storagedStone + produced;
        _quarryData.storagedStone = total >= capacity ? capacity : (long)total;
    }

    /// <summary>Reads this level's rate and capacity (at the start, at completion and after an upgrade).</summary>
    public void updateQuarryData()
    {
        if (_quarryData is null) return;
        _startedToProduction = true;
        var (_, capacity, perMin) = QuarryLinks.values(_quarryData.level);
        QuarryLinks.publishStonePerMin(perMin);
        _maxCapacity = capacity;
        _stonePerSec = perMin / 60.0;
        _currentCollectedStone = _quarryData.storagedStone;
        _currentStorageText?.Object.SetActive(true);
        refreshStorageText();
    }

    public override void onBuildingCompleted()
    {
        base.onBuildingCompleted();
        if (_quarryData is null) return;
        // A quarry finished here starts empty, and its clock starts now: a crash
        // before the first second's save must not credit the time since 1970.
        _quarryData.storagedStone = 0;
        _quarryData.lastSavedTimespan = QuarryLinks.unixNow();
        _lastSavedTime = Runtime.Clock.Now;
        QuarryLinks.save(_quarryData);
        updateQuarryData();
        _animation?.init(_quarryData);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!_startedToProduction || _quarryData is null) return;

        _currentCollectedStone += _stonePerSec * Runtime.Clock.Delta;
        // Compared before the cast: a store near the 64-bit limit must not wrap round to a negative count.
        if (Math.Truncate(_currentCollectedStone) < _maxCapacity)
        {
            _quarryData.storagedStone = (long)Math.Truncate(_currentCollectedStone);
            if (_animation != null)
            {
                if (!_animation.animActive) _animation.carriageAnim();
                _animation.animActive = true;
            }
        }
        else
        {
            _quarryData.storagedStone = _maxCapacity;
            _currentCollectedStone = _maxCapacity;
            if (_animation != null) _animation.animActive = false;
        }
        refreshStorageText();

        float now = Runtime.Clock.Now;
        if (now - _lastSavedTime > SAVE_INTERVAL)
        {
            _lastSavedTime = now;
            _quarryData.lastSavedTimespan = QuarryLinks.unixNow();
            QuarryLinks.save(_quarryData);
        }
    }

    private void refreshStorageText()
    {
        if (_currentStorageText == null || _quarryData is null) return;
        long stored = _quarryData.storagedStone;
        // Asked every frame, but the count moves a few times a second: format only when it shows something new.
        if (stored == _shownStored && _maxCapacity == _shownCapacity && ReferenceEquals(_currentStorageText, _shownOn)) return;
        _shownStored = stored;
        _shownCapacity = _maxCapacity;
        _shownOn = _currentStorageText;
        _currentStorageText.Text = stored < _maxCapacity
            ? AppUtility.AbbreviateNumber(stored) + "/" + AppUtility.AbbreviateNumber(_maxCapacity)
            // The key, not its words: the sign follows a change of language while the store stays full.
            : TextKeys.QUARRY_FULL;
    }

    public override void onBuildingTriggerEnter(Collider other)
    {
        base.onBuildingTriggerEnter(other);
        collect(other);
    }

    /// <summary>
    /// The hero takes the whole store: the emptied quarry and the inventory are
    /// committed as one, so a kill can neither lose the collection nor pay it twice.
    /// </summary>
    public void collect(Collider other)
    {
        if (other == null || !other.CompareTag(Tags.Player)) return;
        if (_quarryData is null || !_quarryData.constructionCompleted || !_startedToProduction) return;

        long amount = _quarryData.storagedStone;
        _quarryData.storagedStone = 0;
        _currentCollectedStone = 0;
        _animation?.onCollectedAllStackedStones();
        if (amount <= 0) return;

        _quarryData.lastSavedTimespan = QuarryLinks.unixNow();
        _lastSavedTime = Runtime.Clock.Now;
        long stoneCount = QuarryLinks.collect(_quarryData, amount);
        QuarryLinks.showCollected(other.Object, amount);
        refreshStorageText();
        this.dispatchEvent(new Event<long>(Events.ON_PLAYER_CARRIED_STONE_UPDATED, stoneCount));
    }
}
