using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Input;
using Fjordheim.Engine.UI;
using Fjordheim.Items;
using Fjordheim.Persistence;
using Fjordheim.UI;
using Fjordheim.UI.BackPack;
using TovikLib;

namespace Fjordheim.Tests.BackPack;

/// <summary>
/// The home village with its real screens at phone size, the backpack seeded
/// before the scene starts, and a finger that taps and drags on the screen.
/// </summary>
public sealed class BackPackWorld : IDisposable
{
    public static readonly Vector2 VIEW = new(540, 960);
    private readonly Action<Database>? _seed;

    public Simulation.Simulation sim { get; private set; }
    /// <summary>(event name, payload) of the equipment events, in the order raised.</summary>
    public readonly List<(string name, object? data)> raised = new();

    /// <param name="backpack">Template ids (with a level after a colon, "102:4") to put into the backpack list, in order.</param>
    public BackPackWorld(params string[] backpack)
    {
        _seed = db =>
        {
            db.backPackSO.inventoryItems.Clear();
            foreach (var entry in backpack) db.backPackSO.inventoryItems.Add(item(entry));
            db.saveGame(db.backPackSO);
        };
        sim = Simulation.Simulation.create().before(_seed).build();
        prepare();
    }

    private void prepare()
    {
        sim.runtime.Input.ViewSize = VIEW;
        sim.host.Step(2);
        record<EquipItemType>(Events.ON_CHANGE_EQUIPMENT);
        record<object?>(Events.ON_HEALTH_UPGRADE);
        record<bool>(Events.ON_BACKPACK_OPEN_STATUS_CHANGED);
    }

    private void record<T>(string name) =>
        Dispatcher.instance.add<T>(name, (object _, Event<T> e) => raised.Add((name, e.data)));

    public static EquipItemListSO catalogue => GameContent.shipped.items;

    /// <summary>A new item of the template "id" or "id:level".</summary>
    public static InventoryItem item(string entry)
    {
        var parts = entry.Split(':');
        var made = InventoryItem.create(parts.Length > 1 ? int.Parse(parts[1]) : 1, catalogue.findItemById(int.Parse(parts[0])));
        if (made.equipItemId == 0) made.equipItemId = int.Parse(parts[0]); // an id no template has, on purpose
        return made;
    }

    public Database db => Database.instance;
    public BackPackSO pack => db.backPackSO;
    public BackPackController screen => BackPackController.instance;
    public UICellObject cell(int i) => screen.cells[i];
    public UIEquipCellObject weaponCell => screen._weaponCellObject!;
    public UIEquipCellObject helmetCell => screen._helmetCellObject!;
    public UIEquipCellObject shieldCell => screen._shieldCellObject!;
    public BackpackButton button => sim.runtime.FindFirst<BackpackButton>(includeInactive: true)!;

    /// <summary>Template ids of the backpack list, in order.</summary>
    public int[] listed()
    {
        var ids = new int[pack.inventoryItems.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = pack.inventoryItems[i].equipItemId;
        return ids;
    }

    /// <summary>Template id shown in each of the first <paramref name="count"/> cells (0 for an empty cell).</summary>
    public int[] shown(int count)
    {
        var ids = new int[count];
        for (int i = 0; i < count; i++) ids[i] = cell(i).child?.item?.equipItemId ?? 0;
        return ids;
    }

    public UISystem ui => UISystem.For(sim.runtime);

    public Vector2 centreOf(Graphic g) =>
        ui.ScreenRectOf(g, VIEW, null)?.Center ?? throw new InvalidOperationException($"'{g.Object.Name}' is not on the screen");

    public Vector2 centreOf(UICellObject c) => centreOf(c.GetComponent<Engine.UI.Image>()!);

    private void pointer(Vector2 at, bool down, bool pressed = false, bool released = false)
    {
        sim.runtime.Input.Pointer = new PointerState { Position = at, IsDown = down, Pressed = pressed, Released = released };
        sim.host.Step();
    }

    public void press(Vector2 at) => pointer(at, true, pressed: true);
    public void moveTo(Vector2 at) => pointer(at, true);
    public void release(Vector2 at) => pointer(at, false, released: true);

    public void tap(Vector2 at)
    {
        press(at);
        release(at);
    }

    /// <summary>A finger pressed at <paramref name="from"/>, moved in a few steps to <paramref name="to"/> and lifted there.</summary>
    public void drag(Vector2 from, Vector2 to, int steps = 5)
    {
        press(from);
        for (int i = 1; i <= steps; i++) moveTo(Vector2.Lerp(from, to, i / (float)steps));
        release(to);
    }

    public void drag(UICellObject from, UICellObject to) => drag(centreOf(from), centreOf(to));

    /// <summary>Opens the backpack the way a player does: a tap on its button.</summary>
    public void open()
    {
        tap(centreOf(button.GetComponent<Engine.UI.Image>()!));
        sim.host.Step(2);
        Assert.True(screen.isOpen, "the backpack did not open");
    }

    /// <summary>The game quits and starts again over the same saves.</summary>
    public void restart()
    {
        sim = sim.restart();
        prepare();
    }

    public void Dispose() => sim.Dispose();
}
