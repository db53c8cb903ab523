/*
 * Runs the game headless in-process and checks when the Ctrl+Shift+D chord toggles the developer
 * panel. The test sets modifier keys on a fake device and puts the D press straight into the
 * input's press queue. A local frame function then polls input before stepping the runtime, so a
 * press reaches the game within the same frame. Each case gets its own runtime, which is quit
 * before the temporary folder is deleted.
 */
using System.Numerics;
using Fjordheim.Desktop;
using Fjordheim.Desktop.Input;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Platform;
using Fjordheim.Periphery;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Fjordheim.Desktop.Tests;

/// <summary>The developer panel opens on Ctrl+Shift+D, and only where the developer tools are allowed.</summary>
public sealed class DeveloperChordTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-chord-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created is tolerated too, because DirectoryNotFoundException is
        // an IOException.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed class HeldDevices : IInputDevices
    {
        public readonly HashSet<int> held = new();
        public bool IsKeyDown(int key) => held.Contains(key);
        public Vector2 MousePosition => new(10, 900);
        public bool IsMouseDown => false;
        public int TouchCount => 0;
        public Vector2 Stick => Vector2.Zero;
        /// <summary>
        /// Stays empty because the test queues its presses itself through input.Presses.
        /// </summary>
        public void Collect(PressQueue queue) { }
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(false, true, true, false)]
    public void The_chord_toggles_the_panel(bool allowed, bool ctrl, bool shift, bool opens)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 3, Services = PlatformServices.CreateFakes(_dir) });
        try
        {
            runtime.Scenes.LoadNow(GameBoot.startUp(runtime));
            var box = Letterbox.Fit(540, 960);
            var devices = new HeldDevices();
            var input = new DesktopInput([], devices) { DeveloperTools = allowed };
            void Frame()
            {
                input.Poll(box, runtime.Input);
                runtime.Step(1f / 60f);
            }
            for (int i = 0; i < 3; i++) Frame();
            var panel = runtime.FindFirst<ControlPanelController>()!;
            Assert.False(panel.isOpen);

            if (ctrl) devices.held.Add((int)KeyboardKey.LeftControl);
            if (shift) devices.held.Add((int)KeyboardKey.RightShift);
            input.Presses.KeyPressed((int)KeyboardKey.D);
            Frame();
            Frame();
            // The left Ctrl is paired with the right Shift, so the chord has to accept either
            // side's modifier.
            Assert.Equal(opens, panel.isOpen);
            Assert.Equal(opens ? "Level: 1" : "", opens ? panel.levelText!.Text : "");

            // Pressed again it closes.
            input.Presses.KeyPressed((int)KeyboardKey.D);
            // The modifiers are still held here, so one new D press is enough to close. In the
            // refused cases the panel simply stays closed.
            Frame();
            Assert.False(panel.isOpen);
        }
        finally
        {
            runtime.Quit();
        }
    }
}
