/*
 * Checks that a press which starts and ends between two frames is queued and still acted on. One
 * test boots the game in-process on fake services, pushes events into the input's press queue and
 * lets a frame carry them through Poll into the runtime's step, where the popup must close. The
 * other feeds PressQueue alone and spells out what successive takes must return.
 */
using Fjordheim.Desktop.Input;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.UI;
using Fjordheim.UI;
using KeyboardKey = Raylib_cs.KeyboardKey;
using System.Numerics;

namespace Fjordheim.Desktop.Tests;

/// <summary>Presses shorter than a frame, as the window reports them, reach the game.</summary>
public sealed class ShortPressTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fjordheim-press-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Devices whose per-frame state never shows the press: the button and every key are up whenever they are read.</summary>
    private sealed class IdleDevices : IInputDevices
    {
        /// <summary>
        /// With the polled state idle throughout, only the queued events can close the popup.
        /// </summary>
        public bool IsKeyDown(int key) => false;
        public Vector2 MousePosition { get; set; }
        public bool IsMouseDown => false;
        public int TouchCount => 0;
        public Vector2 Stick => Vector2.Zero;
        /// <summary>
        /// Adds nothing, because the test pushes its events into input.Presses itself.
        /// </summary>
        public void Collect(PressQueue queue) { }
    }

    [Theory]
    [InlineData("a click on the cross")]
    [InlineData("Esc")]
    public void A_press_that_begins_and_ends_between_two_frames_closes_the_popup(string how)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 3, Services = PlatformServices.CreateFakes(_dir) });
        try
        {
            runtime.Scenes.LoadNow(GameBoot.startUp(runtime));
            var box = Letterbox.Fit(540, 960);
            var devices = new IdleDevices { MousePosition = new Vector2(10, 900) };
            var input = new DesktopInput([], devices);
            var ui = UISystem.For(runtime);
            // Poll must come before Step, so that the step sees the input gathered for that same
            // frame.
            void Frame()
            {
                input.Poll(box, runtime.Input, ui.IsPointerOverElement);
                runtime.Step(1f / 60f);
            }
            for (int i = 0; i < 3; i++) Frame();
            var popups = PopupManager.instance;
            popups.Show(PopupID.Info, new object?[] { "A short press closes this." });
            // Thirty steps of 1/60 give the popup half a second of game time to open before it is
            // pressed.
            for (int i = 0; i < 30; i++) Frame();
            var popup = popups.GetPopupById(PopupID.Info)!;
            Assert.True(popup.isShowing);

            if (how == "Esc") input.Presses.KeyPressed((int)KeyboardKey.Escape);
            else
            {
                var cross = popup.Object.Node.Find("Panel")!.Find("CloseButton")!.Object.GetComponent<Image>()!;
                // The rectangle is measured inside the letterboxed view, so the view's offset is
                // added to get a place in the window.
                var at = ui.ScreenRectOf(cross, box.ViewSize, null)!.Value.Center + new Vector2(box.ViewX, box.ViewY);
                // Down and up in the same gap between frames, away from where the pointer is now read.
                input.Presses.PointerChanged(true, at);
                input.Presses.PointerChanged(false, at);
            }
            // A single frame has to take both the press and its release and close the popup.
            Frame();

            Assert.False(popup.isShowing, $"{how} did not close the popup");
            Assert.Empty(popups.activePopups);
        }
        finally
        {
            runtime.Quit();
        }
    }

    /// <summary>
    /// One take holds at most one press and a release that follows it. A double click queues P1 R1
    /// P2 R2 and so needs two takes, and R1 before P2 is split because that release belongs to an
    /// earlier press. A closing "-" shows that nothing is left over or repeated.
    /// </summary>
    public static TheoryData<string, (bool Down, int X)[], string[]> Sequences => new()
    {
        // Each frame: P press, R release, with the x where it happened; "-" nothing.
        { "a click inside one frame", [(true, 1), (false, 1)], ["P1 R1", "-"] },
        { "a release then a new press", [(false, 1), (true, 2)], ["R1", "P2"] },
        { "a double click inside one frame", [(true, 1), (false, 1), (true, 2), (false, 2)], ["P1 R1", "P2 R2", "-"] },
        { "a press held over frames", [(true, 1)], ["P1", "-"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_frame_takes_one_press_and_the_release_after_it_in_order(string name, (bool Down, int X)[] events, string[] frames)
    {
        var q = new PressQueue();
        foreach (var (down, x) in events) q.PointerChanged(down, new Vector2(x, 0));
        for (int f = 0; f < frames.Length; f++)
        {
            var e = q.TakePointer();
            var seen = new List<string>();
            // The press is listed first whatever the queue's order, so R1 and P2 wrongly merged
            // into one take would read "P2 R1" and fail against "R1".
            if (e.Pressed) seen.Add("P" + e.PressedAt!.Value.X);
            if (e.Released) seen.Add("R" + e.ReleasedAt!.Value.X);
            Assert.True(frames[f] == (seen.Count == 0 ? "-" : string.Join(' ', seen)), $"{name}, frame {f}: {string.Join(' ', seen)}");
        }
    }
}
