using System;
using System.Collections;
using System.Collections.Generic;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Items;
using Fjordheim.Persistence;
using TovikLib;

namespace Fjordheim.UI.BackPack;

/// <summary>
/// The backpack screen: the grid of backpack cells, the three equipment cells
/// and the hero beside them. Switched on it lays the saved backpack out (items
/// fill the first cells in list order); every move, swap, merge or equip made by
/// dragging is saved at once.
/// </summary>
public sealed class BackPackController : BaseSingleton<BackPackController>
{
    public BackPackSO? _backPackSO;
    /// <summary>Parent of the backpack cells, in cell order.</summary>
    public SceneNode? _gridLayout;
    /// <summary>Makes an empty item picture (the screen's item template).</summary>
    public Func<UICellItemObject>? _itemPicture;
    public UIEquipCellObject? _weaponCellObject;
    public UIEquipCellObject? _helmetCellObject;
    public UIEquipCellObject? _shieldCellObject;
    public PlayerEquipment? _playerEquipment;
    public BackPackCamera? _backPackCamera;
    /// <summary>The object of the camera that shows the hero: on only while the screen is.</summary>
    public SceneObject? screenCamera;
    /// <summary>The effect played on the cell that receives a merged item.</summary>
    public Action<UICellObject>? _mergeVFX;
    public BackPackScreenSO screen = new();
    /// <summary>The rules of merging and wearing; the scene's own when not set.</summary>
    public EquipmentManager? _equipment;

    private readonly List<UICellObject> _cells = new();
    // Every item this showing laid out or made. A listed item the screen never showed
    // (one that arrived while it was open, or beyond the last cell) is kept, not lost.
    private readonly HashSet<InventoryItem> _shown = new(ReferenceEqualityComparer.Instance);

    public BackPackSO backPackSO => _backPackSO ?? Database.instance.backPackSO;

    private EquipmentManager equipment => _equipment is { IsDestroyed: false } e ? e : _equipment = EquipmentManager.instance;

    public IReadOnlyList<UICellObject> cells => _cells;

    public bool isOpen => Object.ActiveInHierarchy;

    protected override void OnEnable()
    {
        screenCamera?.SetActive(true);
        this.addListener<bool>(Events.ON_EQUIPMENT_ITEM_ADDED, onEquipmentItemAdded);
        refill();
        _playerEquipment ??= Runtime.FindFirst<PlayerEquipment>();
        StartRoutine(co_CombatStance());
        _backPackCamera ??= Runtime.FindFirst<BackPackCamera>();
        _backPackCamera?.init();
    }

    protected override void OnDisable()
    {
        this.removeListener<bool>(Events.ON_EQUIPMENT_ITEM_ADDED, onEquipmentItemAdded);
        if (screenCamera is { IsDestroyed: false }) screenCamera.SetActive(false);
    }

    /// <summary>On the next frame, as the hero's own start may still switch his stance this frame.</summary>
    private IEnumerator co_CombatStance()
    {
        yield return null;
        (_playerEquipment ??= Runtime.FindFirst<PlayerEquipment>())?.switchTo(EquipmentMode.Combat);
    }

    /// <summary>Lays the saved backpack out again: the backpack list into the first cells, the worn items into theirs.</summary>
    public void refill()
    {
        // A picture held by the finger belongs to the layout being replaced.
        if (UIDragHandler.itemBeingDragged is { IsDestroyed: false } held && held.controller == this) held.abandon();
        _cells.Clear();
        if (_gridLayout is not null)
            for (int i = 0; i < _gridLayout.ChildCount; i++)
                if (_gridLayout.GetChild(i).Object.GetComponent<UICellObject>() is { } cell) _cells.Add(cell);
        foreach (var cell in _cells) cell.clear();
        _weaponCellObject?.clear();
        _helmetCellObject?.clear();
        _shieldCellObject?.clear();
        _shown.Clear();
        var list = backPackSO.inventoryItems;
        for (int i = 0; i < list.Count && i < _cells.Count; i++) addPicture(_cells[i], list[i]);
        setEquippedItems();
    }

    /// <summary>An item landed in the backpack while it is open: it shows in the first free cell.</summary>
    public void onEquipmentItemAdded(object sender, Event<bool> e)
    {
        if (!e.data) return;
        foreach (var item in backPackSO.inventoryItems)
        {
            if (_shown.Contains(item)) continue;
            var free = _cells.Find(c => c.child is null && !c.IsDestroyed);
            if (free is null) return;
            addPicture(free, item);
        }
    }

    public void setEquippedItems()
    {
        var pack = backPackSO;
        if (_weaponCellObject is not null) addToCell(_weaponCellObject, pack.equipedWeaponItem?.inventoryItem);
        if (_helmetCellObject is not null) addToCell(_helmetCellObject, pack.equipedHelmetItem?.inventoryItem);
        if (_shieldCellObject is not null) addToCell(_shieldCellObject, pack.equipedShieldItem?.inventoryItem);
    }

    /// <summary>A picture for <paramref name="item"/> in <paramref name="cell"/>, only for an item that has a template.</summary>
    public void addToCell(UICellObject cell, InventoryItem? item)
    {
        if (item is { hasItem: true }) addPicture(cell, item);
    }

    private void addPicture(UICellObject cell, InventoryItem item)
    {
        _shown.Add(item);
        if (_itemPicture is null) return;
        var picture = _itemPicture();
        if (picture.GetComponent<UIDragHandler>() is { } drag) drag.controller = this;
        picture.SetItem(item);
        cell.take(picture);
    }

    /// <summary>Whether the item is still in the backpack list or worn: a picture of anything else is stale.</summary>
    public bool owns(InventoryItem? item)
    {
        if (item is null) return false;
        var pack = backPackSO;
        if (ReferenceEquals(pack.equipedWeaponItem?.inventoryItem, item) || ReferenceEquals(pack.equipedHelmetItem?.inventoryItem, item)
            || ReferenceEquals(pack.equipedShieldItem?.inventoryItem, item)) return true;
        foreach (var i in pack.inventoryItems) if (ReferenceEquals(i, item)) return true;
        return false;
    }

    /// <summary>The dragged picture let go over <paramref name="target"/>: move, swap, merge or equip, or nothing when a rule forbids it.</summary>
    public void drop(UICellObject target)
    {
        var handler = UIDragHandler.itemBeingDragged;
        if (handler is null || handler.IsDestroyed) return;
        var a = handler.GetComponent<UICellItemObject>();
        var source = handler.tempParent;
        if (a is null || source is null || source.IsDestroyed) return;
        // Something changed the backpack while the item was held: the drop would act on an item that is gone.
        if (!owns(a.item)) return;
        var aType = BackPackItems.typeOf(a.item);
        if (target.isEquipCell && aType != target.acceptedType) return;

        var b = target.child;
        if (b is null)
        {
            source.onChangeEquippedItem(aType, null);
            source.child = null;
            handler.isChangeCell = true;
            target.take(a);
            target.onChangeEquippedItem(aType, a.item);
            inventoryItemMapping();
            return;
        }
        if (ReferenceEquals(b, a)) return;
        if (!owns(b.item)) return;
        if (canMerge(a.item, b.item, target))
        {
            source.onChangeEquippedItem(aType, null);
            source.child = null;
            var bItem = b.item!;
            var aItem = a.item!;
            handler.abandon();
            b.Object.SetActive(false);
            SceneObject.Destroy(b.Object);
            target.child = null;
            merge(target, bItem, aItem);
            inventoryItemMapping();
            return;
        }
        var bType = BackPackItems.typeOf(b.item);
        if (source.isEquipCell && bType != source.acceptedType) return;

        source.onChangeEquippedItem(aType, null);
        handler.isChangeCell = true;
        target.take(a);
        source.take(b);
        source.onChangeEquippedItem(bType, b.item);
        target.onChangeEquippedItem(aType, a.item);
        inventoryItemMapping();
    }

    /// <summary>Two equal items merge in a backpack cell, never in an equipment cell (there they swap).</summary>
    public bool canMerge(InventoryItem? dragged, InventoryItem? target, UICellObject cell) =>
        !cell.isEquipCell && equipment.canMerge(target, dragged);

    public EquipItemSO? getUpgradeItemByItemType(EquipItemSO? template) => equipment.getUpgradeItemByItemType(template);

    public bool isUpgradeable(EquipItemSO? template) => equipment.isUpgradeable(template);

    public InventoryItem createNewInventoryItem(EquipItemSO? template) => equipment.createNewInventoryItem(template);

    /// <summary>Two equal items make one level-1 item of the next template, in <paramref name="cell"/>; the gold paid for their upgrades comes back.</summary>
    public void merge(UICellObject cell, InventoryItem itemB, InventoryItem itemA)
    {
        if (equipment.merge(itemB, itemA) is not { } made) return;
        _mergeVFX?.Invoke(cell);
        addPicture(cell, made.item);
    }

    /// <summary>An item went into (or, with none, out of) the equipment cell of <paramref name="type"/>.</summary>
    public void onChangeEquippedItem(EquipItemType type, InventoryItem? item) => equipment.onChangeEquippedItem(type, item);

    /// <summary>Writes the backpack list from the cells, in cell order, and saves it. Worn items are never in the list.</summary>
    public void inventoryItemMapping()
    {
        var list = backPackSO.inventoryItems;
        List<InventoryItem>? unseen = null;
        foreach (var item in list)
            if (!_shown.Contains(item)) (unseen ??= new List<InventoryItem>()).Add(item);
        list.Clear();
        foreach (var cell in _cells)
        {
            if (cell.child is not { } picture) continue;
            if (picture.item is { hasItem: true } item) list.Add(item);
            else cell.clear();
        }
        if (unseen is not null) list.AddRange(unseen);
        save();
    }

    private void save()
    {
        try
        {
            Database.instance?.saveGame(backPackSO);
        }
        catch (InvalidOperationException e)
        {
            // The saves could not be opened at start-up (the store said so then); the screen still works for this session.
            Engine.Logging.Log.Warning("[BackPackController::save] " + e.Message);
        }
    }

    public void onClick_Close()
    {
        Object.SetActive(false);
        this.dispatchEvent(new Event<bool>(Events.ON_BACKPACK_OPEN_STATUS_CHANGED, false));
    }
}
