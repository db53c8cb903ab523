using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Input;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;
using Fjordheim.UI;
using Fjordheim.UI.BackPack;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// The home village with a dozen items of every rarity in the backpack, the
/// backpack open and one item held by a finger half-way to another cell
/// ("--scene _BackPackProbe"). It rewrites the backpack of the saves it opens:
/// run it with a throw-away --data-dir.
/// </summary>
public static class BackPackProbeScene
{
    public const string SCENE_NAME = "_BackPackProbe";

    // Template and level of each item, in cell order: every rarity, all three kinds.
    private static readonly (int template, int level)[] ITEMS =
    {
        (101, 3), (202, 1), (303, 7), (104, 2), (205, 4), (306, 1),
        (102, 9), (201, 1), (301, 12), (105, 1), (203, 5), (106, 2),
    };

    public static void register(Runtime runtime) => runtime.Scenes.Register(SCENE_NAME, scene =>
    {
        var db = Database.instance;
        var items = GameContent.of(Runtime.Current).items;
        var pack = db.backPackSO;
        pack.inventoryItems.Clear();
        foreach (var (template, level) in ITEMS) pack.inventoryItems.Add(InventoryItem.create(level, items.findItemById(template)));
        db.saveGame(pack);
        HomeSceneBuilder.build(scene);
        new SceneObject("BackPackProbe").AddComponent<Finger>();
    });

    /// <summary>
    /// Takes the pointer over from the window (a held mouse cannot be scripted):
    /// taps the backpack button, then presses the third item and drags it towards
    /// the fourteenth cell, stopping half-way and holding it there.
    /// </summary>
    public sealed class Finger : Component
    {
        private int _frame;
        private EventSystem? _events;
        private Vector2 _from, _to;

        protected override void OnUpdate()
        {
            _frame++;
            var ui = UISystem.For(Runtime);
            var view = Runtime.Input.ViewSize;
            if (_frame == 20)
            {
                _events = EventSystem.Ensure(Runtime);
                _events.Enabled = false;
                var button = Runtime.FindFirst<Fjordheim.Items.BackpackButton>();
                if (button?.GetComponent<Image>() is { } image && ui.ScreenRectOf(image, view, null) is { } r)
                {
                    _events.Process(new PointerState { Position = r.Center, IsDown = true, Pressed = true }, view);
                    _events.Process(new PointerState { Position = r.Center, Released = true }, view);
                }
            }
            if (_events is null || _frame < 40) return;
            var screen = Runtime.FindFirst<BackPackController>();
            if (screen is null || !screen.isOpen || screen.cells.Count < 14) return;
            if (_frame == 40)
            {
                _from = ui.ScreenRectOf(screen.cells[2]._frame!, view, null)?.Center ?? Vector2.Zero;
                _to = ui.ScreenRectOf(screen.cells[13]._frame!, view, null)?.Center ?? Vector2.Zero;
                _events.Process(new PointerState { Position = _from, IsDown = true, Pressed = true }, view);
                return;
            }
            float t = System.MathF.Min(0.55f, (_frame - 40) / 30f);
            _events.Process(new PointerState { Position = Vector2.Lerp(_from, _to, t), IsDown = true }, view);
        }
    }
}
