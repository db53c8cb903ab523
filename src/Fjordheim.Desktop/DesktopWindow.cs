using Fjordheim.Desktop.Input;
using Fjordheim.Desktop.Rendering;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Raylib_cs;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Fjordheim.Desktop;

/// <summary>
/// The window loop: poll input, step the world, draw the portrait view into a
/// texture of its own size and show it letterboxed in whatever the window is.
/// </summary>
internal static unsafe class DesktopWindow
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    private const float MaxDelta = 0.1f;
    private static readonly Raylib_cs.Color BarColor = new(14, 16, 20, 255);

    public static int Run(GameSession session, DesktopOptions options, StopSignal stop)
    {
        var runtime = session.Runtime;
        NativeLog.Route();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var (startWidth, startHeight) = WindowPreferences.StartSize(runtime, options);
        Raylib.InitWindow(startWidth, startHeight, "Fjordheim");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Fjordheim could not open a window: the display refused an OpenGL 3.3 context.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (it closes popups)
        WindowIcon.Apply();
        Raylib.SetWindowMinSize(180, 320);
        int appliedCap = options.TargetFps;
        Raylib.SetTargetFPS(appliedCap);
        bool audio = DesktopAudio.TryOpen();
        using var sound = audio ? new RaylibAudioDevice() : null;
        if (sound is not null) runtime.Services.Audio = sound;

        var text = new TextDrawer(TextDrawer.FindSystemFont());
        var renderer = new SceneRenderer(text, allowShader: Environment.GetEnvironmentVariable("FJORDHEIM_NO_SHADER") != "1")
        {
            ShowNavigation = options.ShowNavigation,
        };
        var capture = new DesktopScreenCapture(renderer, runtime);
        runtime.Services.ScreenCapture = capture;
        var input = new DesktopInput(options.HeldKeys) { DeveloperTools = options.DeveloperToolsAllowed };
        var note = new ScreenshotNote();
        var ui = Fjordheim.Engine.UI.UISystem.For(runtime);
        Func<Vector2, bool> overInterface = ui.IsPointerOverElement;
        var frameStats = new FrameStats();
        var renderStats = new FrameStats();
        var targets = new ViewTargets(options.AntiAliasing);
        int frames = 0, nativeShots = 0;
        var clock = Stopwatch.StartNew();
        var section = new Stopwatch();
        double last = 0;
        bool screenshotMissing = options.ScreenshotPath is not null;
        bool scripted = options.HeldKeys.Count > 0 || session.AutoPlay is not null || options.ReplayPath is not null;
        // A recording steps the fixed frame its replay will, and plays on without focus: a pause the replay
        // cannot see would let the world hear of it there and not here.
        bool fixedStep = scripted || session.IsReplaying;
        // A run with a script or a frame limit plays on as asked, focus or not, and leaves the player's window settings alone.
        bool playerRun = !scripted && options.Frames is null;
        var display = new DesktopDisplay();
        runtime.Services.Display = display;
        WindowPreferences.Restore(runtime, options, display, scripted: !playerRun);
        var focus = new FocusPause();
        long allocatedFrom = 0, allocatedFrames = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !runtime.IsQuitting && !stop.Requested)
            {
                double now = clock.Elapsed.TotalSeconds;
                // Scripted play steps a fixed 1/60 s so a script replays the same on a slow machine.
                float dt = options.FixedStep ?? (frames == 0 || fixedStep ? 1f / 60f : Math.Clamp((float)(now - last), 0f, MaxDelta));
                float realDt = frames == 0 ? 0f : (float)(now - last);
                if (frames > 0) frameStats.Add((now - last) * 1000.0);
                last = now;

                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                input.Poll(box, runtime.Input, overInterface);
                session.BeforeStep();
                if (input.WasPressed(KeyboardKey.F11)) ToggleFullscreen(display, runtime);
                if (input.WasPressed(KeyboardKey.F3)) renderer.ShowNavigation = !renderer.ShowNavigation;
                focus.Update(runtime, enabled: playerRun && !session.IsReplaying);
                bool userShot = input.WasPressed(KeyboardKey.F12);
                // The native library takes its own copy only of a press it saw in its per-frame state, the same state read here.
                bool nativeShot = Raylib.IsKeyPressed(KeyboardKey.F12);

                // The game may ask for fewer frames (low power, a weak machine); --fps 0 measures uncapped.
                int cap = options.TargetFps == 0 ? 0 : Math.Min(options.TargetFps, Math.Max(1, runtime.TargetFrameRate));
                if (cap != appliedCap) Raylib.SetTargetFPS(appliedCap = cap);
                if (frames == 10) allocatedFrom = GC.GetAllocatedBytesForCurrentThread();
                runtime.Step(dt);
                frames++;
                bool lastFrame = options.Frames is { } limit && frames >= limit;

                section.Restart();
                targets.Fit(box.ViewWidth, box.ViewHeight);
                var target = targets.View;
                int targetW = targets.Width, targetH = targets.Height;

                Raylib.BeginTextureMode(target);
                renderer.Render(runtime, box.ViewSize, targets: targets);
                if (!ui.HasJoystickWidget) DrawJoystickRing(input.Drag);
                SceneRenderer.MakeViewOpaque(targetW, targetH);
                Raylib.EndTextureMode();

                Raylib.BeginDrawing();
                Raylib.ClearBackground(BarColor);
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, targetW, -targetH),
                    new Rectangle(box.ViewX, box.ViewY, targetW, targetH), Vector2.Zero, 0f, Raylib_cs.Color.White);
                if (userShot)
                {
                    var words = Fjordheim.Feedback.Localization.of(runtime);
                    if (SaveView(target, session) is { } saved) note.Show(words.get(Fjordheim.UI.TextKeys.SCREENSHOT_SAVED), saved);
                    else note.Show(words.get(Fjordheim.UI.TextKeys.SCREENSHOT_FAILED), words.get(Fjordheim.UI.TextKeys.SCREENSHOT_FAILED_DETAIL));
                }
                note.Tick(realDt);
                note.Draw(box, text);
                if (lastFrame && options.ScreenshotPath is { } path) screenshotMissing = !SaveWindow(path);
                Rlgl.DrawRenderBatchActive();
                renderStats.Add(section.Elapsed.TotalMilliseconds);
                Raylib.EndDrawing();
                if (frames == 1) Log.Info($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started.");
                if (nativeShot) RemoveNativeCopy(ref nativeShots);

                if (frames > 10) allocatedFrames = frames - 10;
                if (lastFrame) break;
            }
            if (allocatedFrames > 0)
                Log.Info($"Managed allocation after warm-up: {(GC.GetAllocatedBytesForCurrentThread() - allocatedFrom) / (double)allocatedFrames:F0} bytes per frame over {allocatedFrames} frames.");
            Log.Info($"Window: {frames} frames, {renderer.LastDrawnObjects} objects drawn in the last ({renderer.LastInstancesSent} instances sent, {renderer.LastDrawnAloneMerged} merged shapes on their own), lighting {(renderer.HasLighting ? "on" : "off")}, font {(text.UsesSystemFont ? "system" : "built-in")}.");
            Log.Info(renderStats.Summary("Render (CPU, to swap)", skipFirst: 10));
            Log.Info(renderer.FigureStats.Summary("  of it figures and effects", skipFirst: 10));
            Log.Info(renderer.InterfaceStats.Summary("  of it the interface", skipFirst: 10));
            Log.Info(frameStats.Summary("Frame (swap to swap)", skipFirst: 10));
        }
        finally
        {
            WindowPreferences.Remember(runtime, options, display, scripted: !playerRun);
            // The world outlives the window (it is torn down after): it must not reach a closed window or sound card.
            runtime.Services.Display = new RecordingDisplay();
            runtime.Services.Audio = new Fjordheim.Engine.Audio.SilentAudioDevice();
            sound?.Dispose();
            // Pictures need the window's graphics context, which goes now.
            runtime.Services.ScreenCapture = new NoScreenCapture();
            targets.Dispose();
            renderer.Dispose();
            text.Dispose();
            if (audio) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
        // A script that asked for a picture must not mistake a missing one for success.
        if (screenshotMissing)
        {
            Console.Error.WriteLine($"Fjordheim did not save the screenshot '{options.ScreenshotPath}'.");
            return 1;
        }
        return 0;
    }

    private static void ToggleFullscreen(DesktopDisplay display, Fjordheim.Engine.Core.Runtime runtime)
    {
        // Borderless fullscreen keeps the desktop's video mode: no flicker, no lost window on exit.
        display.SetFullscreen(!display.IsFullscreen);
        Fjordheim.UI.GameSettings.of(runtime).fullscreen = display.IsFullscreen;
    }

    private static void DrawJoystickRing(DragJoystick drag)
    {
        if (drag.Origin is not { } origin) return;
        Raylib.DrawCircleV(origin, drag.Radius, new Raylib_cs.Color(255, 255, 255, 40));
        Raylib.DrawRing(origin, drag.Radius - 3f, drag.Radius, 0f, 360f, 48, new Raylib_cs.Color(255, 255, 255, 150));
        Raylib.DrawCircleV(drag.Thumb, drag.Radius * 0.38f, new Raylib_cs.Color(255, 255, 255, 170));
    }

    /// <summary>The whole window as it is on screen, bars included: what --screenshot asks for.</summary>
    private static bool SaveWindow(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Export(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    /// <summary>F12: the play view without bars, into the data folder; the full path, or null when it failed.</summary>
    private static string? SaveView(RenderTexture2D target, GameSession session)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(&image);
        string name = "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        string path = Path.Combine(session.Runtime.Services.DataFolder.Root, name);
        bool ok = Export(image, path);
        Raylib.UnloadImage(image);
        return ok ? path : null;
    }

    private static bool Export(Image image, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var bytes = Encoding.UTF8.GetBytes(full + "\0");
            bool ok;
            fixed (byte* p = bytes) ok = Raylib.ExportImage(image, (sbyte*)p);
            if (ok) Log.Info($"Screenshot saved: {full}");
            else Log.Error($"Screenshot could not be written to '{full}'.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The native library saves its own numbered copy into the working folder
    /// when F12 goes down; ours is already in the data folder, so the stray one goes.
    /// </summary>
    private static void RemoveNativeCopy(ref int counter)
    {
        var stray = Path.Combine(Directory.GetCurrentDirectory(), $"screenshot{counter:000}.png");
        counter++;
        try
        {
            if (File.Exists(stray) && DateTime.Now - File.GetLastWriteTime(stray) < TimeSpan.FromSeconds(10)) File.Delete(stray);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
