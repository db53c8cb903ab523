using Fjordheim.Persistence;

namespace Fjordheim.UI.BackPack;

/// <summary>An equipment cell: it takes only its own kind of item, and what enters or leaves it is worn or taken off.</summary>
public sealed class UIEquipCellObject : UICellObject
{
    public EquipItemType _equipItemType;

    protected override void OnCreate() => isEquipCell = true;

    public override EquipItemType acceptedType => _equipItemType;

    public override void onChangeEquippedItem(EquipItemType itemType, InventoryItem? item) =>
        controller?.onChangeEquippedItem(itemType, item);
}
