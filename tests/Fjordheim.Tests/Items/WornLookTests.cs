/*
 * Follows an equipped item from its slot in the pack to the model on the hero's body. The battle
 * tests put chosen items in the slots before the scene is built, walk through the portal and then
 * ask the hero's equipment component what is worn where. The figure has pieces of its own for the
 * same places, so each check of a worn model is paired with one of the figure's slot visibility.
 * Changes made through the equipment manager are read after a further step of the host.
 */
using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Animation;
using Fjordheim.Hero;
using Fjordheim.Items;
using Fjordheim.Persistence;
using Fjordheim.Tests.Village;
using Fjordheim.UI;

namespace Fjordheim.Tests.Items;

/// <summary>The hero wears the looks of his equipped items in combat stance, one look per kind and rarity.</summary>
public class WornLookTests
{
    private static EquipItemSO template(int id) => GameContent.shipped.items.findItemById(id)!;

    /// <summary>
    /// Returns a running world in the battle scene; the caller owns it and must dispose it.
    /// </summary>
    private static VillageWorld battleWithRareSet()
    {
        var w = new VillageWorld(beforeScene: db =>
        {
            db.inventorySO.swordmanCount = 2;
            var pack = db.backPackSO;
            // Replaces the items already in the slots. Templates 102, 202 and 302 are expected to
            // show as weapon2, shield2 and helmet2.
            pack.equipedWeaponItem.inventoryItem = InventoryItem.create(1, template(102));
            pack.equipedShieldItem.inventoryItem = InventoryItem.create(1, template(202));
            pack.equipedHelmetItem.inventoryItem = InventoryItem.create(1, template(302));
        });
        Assert.True(SceneChanger.redPortalEntrance());
        w.host.Step(6);
        Assert.Equal(Scenes.BattleArena, w.runtime.Scenes.ActiveScene.Name);
        return w;
    }

    [Fact]
    public void in_the_enemy_village_he_wears_his_rare_set_in_place_of_the_figure_own_pieces()
    {
        using var w = battleWithRareSet();
        var hero = w.runtime.FindFirst<PlayerController>()!;
        var gear = hero.GetComponent<PlayerEquipment>()!;
        Assert.Equal(EquipmentMode.Combat, gear.currentEquipmentMode);
        foreach (var (slot, key) in new[] { (EquippableType.RightHand, "weapon2"), (EquippableType.LeftHand, "shield2"), (EquippableType.Head, "helmet2") })
        {
            var worn = gear.wornAt(slot);
            Assert.NotNull(worn);
            Assert.Equal(key, worn!.Name);
            // Checks the whole parent chain, since a model that is active itself would still be
            // unseen under an inactive holder.
            Assert.True(worn.ActiveInHierarchy, key + " hidden");
            Assert.Equal(GameLayers.PLAYER_EQIP_ITEM, worn.Layer);
        }
        var figure = gear.figure!;
        // The figure's own pieces have to go, or they would be drawn together with the worn
        // models. The pickaxe goes as well, as it belongs to digging.
        Assert.False(figure.IsSlotVisible(PlayerEquipment.SLOT_SWORD));
        Assert.False(figure.IsSlotVisible(PlayerEquipment.SLOT_SHIELD));
        Assert.False(figure.IsSlotVisible(PlayerEquipment.SLOT_HEADGEAR));
        Assert.False(figure.IsSlotVisible(PlayerEquipment.SLOT_PICKAXE));

        // The sword rides the hand: it is where the figure's forearm holds it, in every pose.
        w.host.Step(30);
        var joints = figure.GetJointMatrices();
        // The offset is a point in the forearm's own space; the joint matrix carries it to where
        // the holder's position is measured. The matrices are read after the steps, so both sides
        // belong to the same pose.
        var hand = Vector3.Transform(new Vector3(0f, -0.34f, 0.1f), joints[(int)FigureJoint.LowerArmR]);
        Assert.True(Vector3.Distance(hand, gear.rightHandHolder!.Position) < 0.01f, $"{gear.rightHandHolder.Position} against the hand at {hand}");
    }

    [Fact]
    public void a_new_shield_replaces_only_the_shield_and_a_helmet_taken_off_leaves_the_figure_own()
    {
        using var w = battleWithRareSet();
        var gear = w.runtime.FindFirst<PlayerController>()!.GetComponent<PlayerEquipment>()!;
        // Taken before the change, so that the checks below can tell an untouched model from one
        // built anew under the same name.
        var weapon = gear.wornAt(EquippableType.RightHand);
        var helmet = gear.wornAt(EquippableType.Head);
        var shield = gear.wornAt(EquippableType.LeftHand)!;
        var equipment = EquipmentManager.instance;

        Assert.True(equipment.onChangeEquippedItem(EquipItemType.Shield, InventoryItem.create(1, template(206))));
        w.host.Step();
        Assert.Equal("shield6", gear.wornAt(EquippableType.LeftHand)!.Name);
        // The old model must be destroyed, not just hidden, or each change of shield would leave
        // one more object behind.
        Assert.True(shield.IsDestroyed);
        Assert.Same(weapon, gear.wornAt(EquippableType.RightHand));
        Assert.Same(helmet, gear.wornAt(EquippableType.Head));

        // Null takes the item off: the slot then has no model, and the figure's own headgear comes
        // back.
        Assert.True(equipment.onChangeEquippedItem(EquipItemType.Helmet, null));
        w.host.Step();
        Assert.Null(gear.wornAt(EquippableType.Head));
        Assert.True(helmet!.IsDestroyed);
        Assert.True(gear.figure!.IsSlotVisible(PlayerEquipment.SLOT_HEADGEAR));
    }

    [Fact]
    public void at_home_the_looks_wait_hidden_while_he_digs()
    {
        using var w = new VillageWorld();
        var gear = w.hero.GetComponent<PlayerEquipment>()!;
        Assert.Equal(EquipmentMode.Digging, gear.currentEquipmentMode);
        var sword = gear.wornAt(EquippableType.RightHand)!;
        Assert.Equal("weapon1", sword.Name);
        // The model already exists while he digs and is only switched off, so the change to combat
        // shows this same object.
        Assert.False(sword.ActiveSelf);
        Assert.True(gear.figure!.IsSlotVisible(PlayerEquipment.SLOT_PICKAXE));
        Assert.True(gear.figure.IsSlotVisible(PlayerEquipment.SLOT_HEADGEAR));
        gear.switchTo(EquipmentMode.Combat);
        // Read with no step in between: the switch of mode has to take effect within the call.
        Assert.True(sword.ActiveSelf);
        Assert.False(gear.figure.IsSlotVisible(PlayerEquipment.SLOT_HEADGEAR));
    }

    [Fact]
    public void every_kind_and_rarity_has_a_look_of_its_own()
    {
        var models = GameModels.of(GameContent.shipped.store);
        var seen = new System.Collections.Generic.HashSet<string>();
        foreach (var t in GameContent.shipped.items.equipItems)
        {
            string key = EquipmentModels.modelKey(t.type, t.itemModelId);
            Assert.True(models.Contains(key), $"{t.title} has no model {key}");
            // Add returns false for a key already in the set, so two items with one model fail
            // here by name.
            Assert.True(seen.Add(key), $"{t.title} shares the look {key}");
        }
        // Also guards the loop, which would pass without checking anything if the list were empty.
        // Adding or removing an item means changing this number.
        Assert.Equal(18, seen.Count);
    }
}
