using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Persistence;

namespace Fjordheim.Village;

/// <summary>
/// The quarry's little show: a carriage rolls stone from the quarry face to the
/// pile, the stones hop off onto the pile, and the carriage goes back for more.
/// The pile is decoration: the carriage fills it and a collection empties it.
/// </summary>
public sealed class QuarryAnimator : Component
{
    public const float MOVE_TIME = 1f;
    public const float UNLOAD_PAUSE = 1f;
    public const float COLUMN_STEP = 0.72f;
    public const float COLUMN_OFFSET = 0.7f;
    public const float LAYER_STEP = 0.35f;
    public const float LAYER_OFFSET = 0.2f;
    public const float ROW_STEP = -0.45f;
    public const float ROW_OFFSET = -0.4f;

    public SceneObject? _carriage;
    public SceneNode? startPoint;
    public SceneNode? endPoint;
    public SceneObject? _sampleStone;
    public SceneNode? _stackPoint;
    public Vector3 _stackSize = new(3f, 3f, 2f);
    public Color[] _stoneMaterials = { Color.FromBytes(150, 150, 156) };
    public CarriedStone[] _carriageStones = System.Array.Empty<CarriedStone>();

    public List<SceneObject> _stackedStoneList = new();
    public List<Vector3> _stackPositions = new();
    public Queue<Color> _waitListToAdd = new();
    public bool _stackingContinue;
    public bool _animActive;
    public QuarryBuildingDataSO? _buildingDataSO;

    // True from the start of a loop until it stops at the unloading point; a second
    // start while one runs would set two sets of tweens fighting over the carriage.
    private bool _loopRunning;
    private Tween? _carriageTween;
    // Made once: the loop runs every few seconds while the store has room.
    private System.Action? _landedOnPile, _backAtLoading;

    public bool animActive
    {
        get => _animActive;
        set => _animActive = value;
    }

    public bool loopRunning => _loopRunning;

    public int stackedCount => _stackedStoneList.Count;

    public int slotCount => _stackPositions.Count;

    // A copy must not keep handlers bound to the quarry it was copied from, nor share its hidden stones.
    protected override void OnCreate()
    {
        _landedOnPile = null;
        _backAtLoading = null;
        _spareStones = new Stack<SceneObject>();
    }

    /// <summary>Puts the carriage at its loading end, lays out the pile from the store and starts the loop.</summary>
    public void init(QuarryBuildingDataSO buildingDataSO)
    {
        _buildingDataSO = buildingDataSO;
        if (_carriage != null && endPoint != null) _carriage.Node.Position = endPoint.Position;
        layoutStack(buildingDataSO.storagedStone);
        carriageAnim();
        _animActive = true;
    }

    private void layoutStack(long stored)
    {
        onCollectedAllStackedStones();
        _stackPositions.Clear();
        _waitListToAdd.Clear();
        int half = (int)System.MathF.Truncate(_stackSize.X * 0.5f);
        for (int a = 0; a < _stackSize.Y; a++)
            for (int i = -half; i <= half; i++)
                for (int d = 0; d < _stackSize.Z; d++)
                {
                    _stackPositions.Add(new Vector3(i * COLUMN_STEP + COLUMN_OFFSET, a * LAYER_STEP + LAYER_OFFSET, d * ROW_STEP + ROW_OFFSET));
                    if (stored >= _stackedStoneList.Count + 1) addStone(randomMaterial());
                }
    }

    /// <summary>Starts the carriage's loop; while one runs, it only keeps it going.</summary>
    public void carriageAnim()
    {
        if (_loopRunning) return;
        _loopRunning = true;
        moveToUnloading();
    }

    private void moveToUnloading()
    {
        if (_carriage == null || startPoint == null || endPoint == null)
        {
            _loopRunning = false;
            return;
        }
        _carriageTween = _carriage.Node.TweenMove(startPoint.Position, MOVE_TIME).SetEase(Ease.Linear).OnComplete(onArrivedAtUnloading);
    }

    private void onArrivedAtUnloading()
    {
        if (!_animActive || IsDestroyed)
        {
            // The store is full: the carriage waits here, loaded, until there is room.
            _loopRunning = false;
            return;
        }
        StartRoutine(co_Unload());
        if (_carriage == null || endPoint == null) { _loopRunning = false; return; }
        _carriageTween = _carriage.Node.TweenMove(endPoint.Position, MOVE_TIME).SetEase(Ease.Linear).SetDelay(UNLOAD_PAUSE).OnComplete(_backAtLoading ??= () =>
        {
            moveToUnloading();
            showCarriageLoad();
        });
    }

    private IEnumerator co_Unload()
    {
        for (int i = _carriageStones.Length - 1; i >= 0; i--)
        {
            var stone = _carriageStones[i];
            if (stone != null && _stackPoint != null && stone.Object.ActiveSelf)
                stone.jumpThatPosition(_stackPoint.Position, _landedOnPile ??= () => addStoneToStack(randomMaterial()));
            yield return null;
        }
    }

    /// <summary>Shows every stone on the carriage again, ready for the next trip.</summary>
    public void showCarriageLoad()
    {
        foreach (var stone in _carriageStones)
            if (stone != null) stone.Object.SetActive(true);
    }

    /// <summary>Queues a stone for the pile; one is placed per frame.</summary>
    public void addStoneToStack(Color material)
    {
        _waitListToAdd.Enqueue(material);
        if (_stackingContinue) return;
        _stackingContinue = true;
        StartRoutine(co_Stack());
    }

    private IEnumerator co_Stack()
    {
        while (_waitListToAdd.Count > 0)
        {
            addStone(_waitListToAdd.Dequeue());
            yield return null;
        }
        _stackingContinue = false;
    }

    /// <summary>A stone in the next free slot of the pile; a full pile takes no more.</summary>
    public void addStone(Color material)
    {
        if (_sampleStone == null) return;
        int index = _stackedStoneList.Count;
        if (index >= _stackPositions.Count) return;
        var stone = takeSpareStone() ?? SceneObject.Instantiate(_sampleStone, _sampleStone.Node.Parent);
        stone.Name = stoneName(index);
        stone.Node.LocalPosition = _stackPositions[index];
        // A slight turn per stone, so the pile reads as a heap rather than a wall.
        stone.Node.LocalRotation = _sampleStone.Node.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, ((index * 37) % 41 - 20) * System.MathF.PI / 180f);
        var renderer = stone.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Color = material;
        stone.SetActive(true);
        _stackedStoneList.Add(stone);
    }

    /// <summary>The hero took the store: the pile goes (its stones wait hidden for the next pile).</summary>
    public void onCollectedAllStackedStones()
    {
        foreach (var stone in _stackedStoneList)
        {
            if (stone == null || stone.IsDestroyed) continue;
            stone.SetActive(false);
            _spareStones.Push(stone);
        }
        _stackedStoneList.Clear();
    }

    // The pile fills and empties all day long: a stone copied anew each time, and its name
    // written anew, was most of what a producing quarry cost the heap.
    private Stack<SceneObject> _spareStones = new();
    private static string[] _stoneNames = System.Array.Empty<string>();

    private SceneObject? takeSpareStone()
    {
        while (_spareStones.Count > 0)
        {
            var stone = _spareStones.Pop();
            if (!stone.IsDestroyed) return stone;
        }
        return null;
    }

    private static string stoneName(int index)
    {
        var names = _stoneNames;
        if (index >= names.Length)
        {
            var grown = new string[System.Math.Max(index + 1, names.Length * 2)];
            System.Array.Copy(names, grown, names.Length);
            for (int i = names.Length; i < grown.Length; i++) grown[i] = "StonePiece[" + i + "]";
            _stoneNames = names = grown;
        }
        return names[index];
    }

    private Color randomMaterial()
    {
        if (_stoneMaterials.Length == 0) return Color.FromBytes(150, 150, 156);
        return _stoneMaterials[Runtime.Random.Range(0, _stoneMaterials.Length)];
    }

    protected override void OnDisable()
    {
        // Routines stop with a disabled host; the stacking flag must not stay stuck.
        _stackingContinue = false;
    }

    protected override void OnDestroy()
    {
        _carriageTween?.Kill();
        _loopRunning = false;
    }
}
