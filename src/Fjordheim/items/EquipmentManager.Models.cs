using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;

namespace Fjordheim.Items;

// The worn looks of the equipped items.
public sealed partial class EquipmentManager
{
    public Template? getWeaponModel(int id) => EquipmentModels.template(Runtime, EquipItemType.Sword, id);
    public Template? getShieldModel(int id) => EquipmentModels.template(Runtime, EquipItemType.Shield, id);
    public Template? getHelmetModel(int id) => EquipmentModels.template(Runtime, EquipItemType.Helmet, id);

    /// <summary>New copies of the looks of the worn weapon, shield and helmet; an empty slot, or an item without template or model, gives none.</summary>
    public (SceneObject? weapon, SceneObject? shield, SceneObject? helmet) getCurrentEquipmentItems()
    {
        var (weapon, shield, helmet) = equippedItems();
        return (EquipmentModels.wear(Runtime, weapon), EquipmentModels.wear(Runtime, shield), EquipmentModels.wear(Runtime, helmet));
    }
}
