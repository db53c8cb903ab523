using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;
using Fjordheim.Village;
using TovikLib;

namespace Fjordheim.Hero;

/// <summary>
/// The stones on the hero's back: a picture of the stone stock, which is the
/// only count there is. The back draws what the stock holds (with the pick-ups
/// of the current burst, on their way into it) up to its capacity, laid out in
/// two columns and filled bottom to top, one layer of depth at a time.
/// </summary>
public sealed class BackStackController : Component, IStoneCarrier
{
    public const string STONE_NAME_PREFIX = "StonePiece[";

    public SceneNode? stackHolder;
    public SceneObject? sampleStone;
    public Vector3 _stackSize = new(2f, 5f, 3f);
    public Color[] _stoneMaterials = { Color.FromBytes(140, 142, 148) };

    private PlayerEquipment? _playerEquipment;
    private List<Vector3> _stackPositions = new();
    private Queue<Color> _waitListToAdd = new();
    private List<SceneObject> _stackedStoneList = new();
    private bool _stackingContinue;
    private bool _initialised;

    public int stackIndex => _stackedStoneList.Count;
    public int collectedStoneAmount => stackIndex;
    public int maxCapacity => (int)(_stackSize.X * _stackSize.Y * _stackSize.Z);
    public IReadOnlyList<SceneObject> stackedStones => _stackedStoneList;
    public IReadOnlyList<Vector3> stackPositions => _stackPositions;

    private PlayerEquipment? playerEquipment => _playerEquipment ??= GetComponent<PlayerEquipment>() ?? Object.GetComponentInParent<PlayerEquipment>();

    protected override void OnEnable() => this.addListener<long>(Events.ON_PLAYER_CARRIED_STONE_UPDATED, onStonesUpdate);

    protected override void OnDisable() => this.removeListener<long>(Events.ON_PLAYER_CARRIED_STONE_UPDATED, onStonesUpdate);

    /// <summary>Lays out the slots and shows as many stones as the stock holds, up to the capacity.</summary>
    public void init()
    {
        _stackPositions = new List<Vector3>();
        _waitListToAdd = new Queue<Color>();
        foreach (var old in _stackedStoneList) if (old != null) SceneObject.Destroy(old);
        _stackedStoneList = new List<SceneObject>();
        _initialised = true;
        for (int k = 0; k < _stackSize.Z; k++)
            for (int j = 0; j < _stackSize.Y; j++)
                for (int i = 0; i < _stackSize.X; i++)
                    _stackPositions.Add(new Vector3(i % 2 == 0 ? -0.3f : 0.3f, j * 0.26f - 0.5f, k * -0.23f - 0.4f));
        sync(HeroServices.stoneCount);
        if (sampleStone is not null) sampleStone.SetActive(false);
    }

    /// <summary>Shows one more stone for a stone picked up; a burst is laid one stone per frame.</summary>
    public void addStoneToStack()
    {
        if (isFull()) return;
        var material = randomMaterial();
        if (_stackingContinue) _waitListToAdd.Enqueue(material);
        else StartRoutine(co_AddStone(material));
    }

    private IEnumerator co_AddStone(Color material)
    {
        _stackingContinue = true;
        addStone(material);
        yield return Wait.EndOfFrame;
        _stackingContinue = false;
        if (_waitListToAdd.Count > 0) StartRoutine(co_AddStone(_waitListToAdd.Dequeue()));
    }

    /// <summary>Puts one stone in the next free slot.</summary>
    public void addStone(Color material)
    {
        if (isFull() || sampleStone is null) return;
        playerEquipment?.switchTo(EquipmentMode.Digging);
        int index = stackIndex;
        var stone = SceneObject.Instantiate(sampleStone, sampleStone.Node.Parent);
        stone.Name = STONE_NAME_PREFIX + index + "]";
        if (stone.GetComponent<MeshRenderer>() is { } r) r.Color = material;
        stone.Node.LocalPosition = _stackPositions[index];
        stone.Node.LocalRotation = sampleStone.Node.LocalRotation;
        stone.SetActive(true);
        _stackedStoneList.Add(stone);
    }

    /// <summary>
    /// Takes one stone off the back and out of the stock, for a building site
    /// (credited to <paramref name="site"/> in the same commit when given).
    /// The caller owns the returned stone, which is only its picture.
    /// Returns null when there is nothing to give.
    /// </summary>
    public SceneObject? getStoneInStack(Fjordheim.Persistence.BuildingDataSO? site = null)
    {
        if (stackIndex == 0) return null;
        long count = HeroServices.stoneCount;
        if (count < stackIndex)
        {
            // Stones of the current burst are on the back but not yet in the stock.
            Object.GetComponentInParent<PlayerController>()?.handOverPendingStones();
            count = HeroServices.stoneCount;
        }
        if (count <= 0)
        {
            // The back shows stones the stock no longer has: announce the stock (the back
            // draws it through its listener, like everyone else), give nothing.
            this.dispatchEvent(new Event<long>(Events.ON_PLAYER_CARRIED_STONE_UPDATED, count));
            return null;
        }
        playerEquipment?.switchTo(EquipmentMode.Digging);
        if (site is null) HeroServices.addStone(-1, true);
        else if (!HeroServices.payStone(site)) return null;
        if (count > maxCapacity && sampleStone is not null)
        {
            var extra = SceneObject.Instantiate(sampleStone);
            if (extra.GetComponent<MeshRenderer>() is { } r) r.Color = randomMaterial();
            var holder = stackHolder ?? sampleStone.Node.Parent ?? Node;
            extra.Node.Position = holder.Position - sampleStone.Node.Forward * 2f;
            extra.SetActive(true);
            return extra;
        }
        int top = _stackedStoneList.Count - 1;
        var stone = _stackedStoneList[top];
        _stackedStoneList.RemoveAt(top);
        return stone;
    }

    /// <summary>Shows or hides the whole stack (hidden in combat).</summary>
    public void showHide(bool show)
    {
        if (stackHolder is not null) stackHolder.Object.SetActive(show);
    }

    /// <summary>The stock changed elsewhere (quarry, shop, upgrade): the back draws it.</summary>
    public void onStonesUpdate(object sender, Event<long> e)
    {
        if (_initialised) sync(e.data);
    }

    /// <summary>How many stones the back draws for a stock: all of it, up to the capacity.</summary>
    public int shownFor(long stock) => (int)System.Math.Clamp(stock, 0, _stackPositions.Count);

    /// <summary>
    /// The one place the back follows the stock: it draws <paramref name="stock"/> plus the
    /// pick-ups of the current burst (already on the back, not yet handed in), up to its capacity.
    /// </summary>
    public void sync(long stock)
    {
        long pending = Object.GetComponentInParent<PlayerController>()?.pendingStone ?? 0;
        int target = shownFor(stock + pending);
        while (_stackedStoneList.Count > target)
        {
            int top = _stackedStoneList.Count - 1;
            SceneObject.Destroy(_stackedStoneList[top]);
            _stackedStoneList.RemoveAt(top);
        }
        while (_stackedStoneList.Count < target && sampleStone is not null) addStone(randomMaterial());
    }

    private bool isFull() => stackIndex >= _stackPositions.Count;

    private Color randomMaterial()
    {
        var m = _stoneMaterials;
        if (m is null || m.Length == 0) return Color.FromBytes(140, 142, 148);
        return m[Runtime.Random.Range(0, m.Length)];
    }
}
