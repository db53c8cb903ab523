/*
 * Plays a whole mouse session against the game without a window: click the backpack button, then
 * drag an item from the first cell to the eighth. HeldMouse stands for the device, DesktopInput
 * turns it into game input through the letterbox, and the runtime steps once after each poll. The
 * joystick is sampled between poll and step in each frame, so the test can show at the end that no
 * click or drag also moved the hero.
 */
using Fjordheim.Desktop.Input;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;
using Fjordheim.UI.BackPack;
using System.Numerics;

namespace Fjordheim.Desktop.Tests;

/// <summary>The mouse, read as the window reads it, drags items on the backpack screen.</summary>
public sealed class MouseDragTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-drag-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A mouse whose button and position the test holds; its edges reach the queue as the window's callback puts them there.</summary>
    private sealed class HeldMouse : IInputDevices
    {
        private bool _down, _reported;
        public bool IsKeyDown(int key) => false;
        public Vector2 MousePosition { get; set; }
        public bool IsMouseDown { get => _down; set => _down = value; }
        public int TouchCount => 0;
        public Vector2 Stick => Vector2.Zero;

        /// <summary>
        /// Queues a change only when the button differs from what was last reported, so a button
        /// held over many frames gives one press and, later, one release.
        /// </summary>
        public void Collect(PressQueue queue)
        {
            if (_down == _reported) return;
            _reported = _down;
            queue.PointerChanged(_down, MousePosition);
        }
    }

    [Fact]
    public void A_mouse_drag_from_one_cell_to_another_moves_the_item_and_does_not_steer_the_hero()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 3, Services = PlatformServices.CreateFakes(_dir) });
        try
        {
            runtime.Scenes.LoadNow(GameBoot.startUp(runtime));
            var pack = Database.instance.backPackSO;
            // Emptying the pack first leaves the added item as the only one, so it is the one
            // shown in cell 0.
            pack.inventoryItems.Clear();
            pack.inventoryItems.Add(InventoryItem.create(2, Fjordheim.Content.GameContent.of(runtime).items.findItemById(101)));
            // A window wider than the portrait view: the mouse is read through the letterbox.
            var box = Letterbox.Fit(900, 960);
            var mouse = new HeldMouse();
            var input = new DesktopInput([], mouse);
            var ui = UISystem.For(runtime);
            var joystick = new List<Vector2>();
            void Frame()
            {
                // The last argument lets the input ask whether the pointer is over an interface
                // element, which is how a press on the interface is kept from steering.
                input.Poll(box, runtime.Input, ui.IsPointerOverElement);
                joystick.Add(runtime.Input.Joystick);
                runtime.Step(1f / 60f);
            }
            // Gives the centre of a graphic in window coordinates. The interface answers in view
            // pixels, so the letterbox offset is added; here it is (900 - 540) / 2 = 180 across
            // and 0 down.
            Vector2 window(Graphic g) => ui.ScreenRectOf(g, box.ViewSize, null)!.Value.Center + new Vector2(box.ViewX, box.ViewY);
            for (int i = 0; i < 3; i++) Frame();

            var screen = BackPackController.instance;
            mouse.MousePosition = window(runtime.FindFirst<Fjordheim.Items.BackpackButton>()!.GetComponent<Image>()!);
            mouse.IsMouseDown = true;
            // Press and release are given a frame each, since Collect compares the button only
            // once per poll and would miss a change undone before it.
            Frame();
            mouse.IsMouseDown = false;
            Frame();
            Frame();
            Assert.True(screen.isOpen);

            var from = window(screen.cells[0]._frame!);
            var to = window(screen.cells[7]._frame!);
            mouse.MousePosition = from;
            mouse.IsMouseDown = true;
            Frame();
            // The pointer travels in eight steps, the last exactly on the target, so the drag is
            // seen as movement over several frames before the release.
            for (int i = 1; i <= 8; i++)
            {
                mouse.MousePosition = Vector2.Lerp(from, to, i / 8f);
                Frame();
            }
            mouse.IsMouseDown = false;
            Frame();

            Assert.Null(screen.cells[0].child);
            // The same object must arrive, not an equal copy, so the cell still shows the entry
            // held by the pack.
            Assert.Same(pack.inventoryItems[0], screen.cells[7].child!.item);
            Assert.All(joystick, j => Assert.Equal(Vector2.Zero, j));
        }
        finally
        {
            runtime.Quit();
        }
    }
}
