using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;

namespace Fjordheim.Items;

/// <summary>Shows dropped items on the game screen, or says the backpack had no room for them.</summary>
public class UItemDropHandler : Component
{
    /// <summary>Items shown since the scene began, in order; the screen's own record of what it announced.</summary>
    public readonly List<InventoryItem> shown = new();
    public int fullNotices { get; private set; }

    public static UItemDropHandler? find(Runtime runtime) => runtime.FindFirst<UItemDropHandler>();

    /// <summary>Flies each item from the point in the world to the backpack button, one after another.</summary>
    public virtual void show(List<InventoryItem> items, Vector3 worldPosition) => shown.AddRange(items);

    /// <summary>Tells the player a drop was lost because the backpack is full.</summary>
    public virtual void showBackPackFull() => fullNotices++;
}
