using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Persistence;

namespace Fjordheim.Items;

/// <summary>
/// The worn look of every item: models under content/models/ named "weapon", "shield"
/// or "helmet" and the template's model number, registered as templates at the
/// resource paths the equipment asks for.
/// </summary>
public static class EquipmentModels
{
    public const string WEAPON_PATH = "Equippable/Weapons/weapon";
    public const string SHIELD_PATH = "Equippable/Shields/shield";
    public const string HELMET_PATH = "Equippable/Helmets/helmet";

    /// <summary>The model key of an item kind and number: "weapon3".</summary>
    public static string modelKey(EquipItemType type, int modelId) => type switch
    {
        EquipItemType.Sword => "weapon",
        EquipItemType.Shield => "shield",
        EquipItemType.Helmet => "helmet",
        _ => "",
    } + modelId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string resourcePath(EquipItemType type, int modelId) => type switch
    {
        EquipItemType.Sword => WEAPON_PATH,
        EquipItemType.Shield => SHIELD_PATH,
        EquipItemType.Helmet => HELMET_PATH,
        _ => "",
    } + modelId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static EquippableType wornAt(EquipItemType type) => type switch
    {
        EquipItemType.Shield => EquippableType.LeftHand,
        EquipItemType.Helmet => EquippableType.Head,
        _ => EquippableType.RightHand,
    };

    /// <summary>The template of a worn look; null when the content has no model for it.</summary>
    public static Template? template(Runtime runtime, EquipItemType type, int modelId)
    {
        if (type == EquipItemType.None) return null;
        string path = resourcePath(type, modelId);
        if (!runtime.Resources.Contains(path))
        {
            var models = GameModels.of(GameContent.of(runtime).store);
            string key = modelKey(type, modelId);
            if (!models.Contains(key)) return null;
            var worn = wornAt(type);
            runtime.Resources.Register(path, new Template(runtime, key, () =>
            {
                var o = models.Build(key, null, Vector3.Zero, name: key);
                o.AddComponent<EquippableItem>()._equippableType = worn;
                return o;
            }));
        }
        return runtime.Resources.Load<Template>(path);
    }

    /// <summary>A fresh copy of the worn look of <paramref name="item"/> on the worn-item layer; null without template or model.</summary>
    public static SceneObject? wear(Runtime runtime, InventoryItem? item)
    {
        if (EquipmentManager.templateOf(item) is not { } t || template(runtime, t.type, t.itemModelId) is not { } look) return null;
        var copy = SceneObject.Instantiate(look);
        setLayer(copy.Node, GameLayers.PLAYER_EQIP_ITEM);
        return copy;
    }

    private static void setLayer(SceneNode node, int layer)
    {
        node.Object.Layer = layer;
        for (int i = 0; i < node.ChildCount; i++) setLayer(node.GetChild(i), layer);
    }
}
