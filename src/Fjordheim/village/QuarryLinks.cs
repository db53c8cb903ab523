using System;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Feedback;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;

namespace Fjordheim.Village;

/// <summary>Whatever shows the hero what he just picked up (the hero's own floating numbers).</summary>
public interface ICollectedStoneDisplay
{
    void showCollectedStoneCountUI(long count);
}

/// <summary>
/// The quarry's calls into the rest of the game: balance, economy, inventory,
/// haptics and the number over the hero, each in one place.
/// </summary>
public static class QuarryLinks
{
    /// <summary>(upgrade price, capacity, stones per minute) of a quarry level.</summary>
    public static (long price, long capacity, long stonePerMin) values(int level) =>
        GameMathManager.getQuarryUpgradeValues(Math.Max(1, level));

    /// <summary>The economy's stone per minute, which the value of a mined piece follows.</summary>
    public static void publishStonePerMin(float stonePerMin)
    {
        var economy = GameDataManager.instance;
        if (economy != null) economy.stonePerMin = stonePerMin;
    }

    public static long unixNow() => Runtime.Current.Services.WallClock.UnixSeconds;

    public static void save(BaseDataObject record) => Database.instance.saveGame(record);

    /// <summary>Adds stone to the inventory (saved there) and returns the new count.</summary>
    public static long addStone(long value)
    {
        var inventory = InventoryManager.instance;
        inventory.addStone(value, true);
        return inventory.inventorySO.stoneCount;
    }

    public static void haptic(string name) => PhaseBasedHapticManager.Haptic(name, 0f);

    /// <summary>"+n" over the hero: his own display when he has one, a rising number otherwise.</summary>
    public static void showCollected(SceneObject hero, long count)
    {
        var display = hero.GetComponentInParent<ICollectedStoneDisplay>() ?? hero.GetComponentInChildren<ICollectedStoneDisplay>();
        if (display is not null)
        {
            display.showCollectedStoneCountUI(count);
            return;
        }
        QuarryFloatingNumber.spawn(hero.Node.Position + new Vector3(0f, 2.6f, 0f), count);
    }
}

/// <summary>A stone count that rises over the hero and is gone after a second.</summary>
public sealed class QuarryFloatingNumber : Component
{
    public const float LIFETIME = 1f;
    public long value;

    public static QuarryFloatingNumber spawn(Vector3 at, long value)
    {
        var o = new SceneObject("FloatingStoneCount");
        o.Node.Position = at;
        var label = o.AddComponent<Text3D>();
        label.Text = "+" + AppUtility.AbbreviateNumber(value);
        label.Color = Color.FromBytes(236, 236, 240);
        label.Size = 0.6f;
        var number = o.AddComponent<QuarryFloatingNumber>();
        number.value = value;
        return number;
    }

    protected override void OnStart()
    {
        Node.TweenLocalMoveY(Node.LocalPosition.Y + 1.5f, LIFETIME).SetEase(Ease.OutQuad);
        SceneObject.Destroy(Object, LIFETIME);
    }
}
