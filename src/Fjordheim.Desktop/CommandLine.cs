using System.Globalization;
using System.Text;

namespace Fjordheim.Desktop;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Windowed { get; init; }
    public bool Headless { get; init; }
    public bool Help { get; init; }
    /// <summary>Check the content folder next to the binaries, print every fault and quit.</summary>
    public bool CheckContent { get; init; }
    /// <summary>Open every popup in every language, report each text that overflows its box, and quit.</summary>
    public bool CheckTexts { get; init; }
    /// <summary>A scripted player steers the hero through the same input a person uses.</summary>
    public bool AutoPlay { get; init; }
    /// <summary>Keys held down for the whole run (scripted play and the smoke test).</summary>
    public IReadOnlyList<string> HeldKeys { get; init; } = [];
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    /// <summary>Extra boxes dropped into the first scene, to measure the renderer.</summary>
    public int DemoBoxes { get; init; }
    /// <summary>A registered scene to start in instead of the game's first scene.</summary>
    public string? Scene { get; init; }
    /// <summary>Draw the walkable area and the agents' paths from the start (F3 toggles it).</summary>
    public bool ShowNavigation { get; init; }
    /// <summary>Allow the developer panels (Ctrl+Shift+D) in a release build; a development build always allows them.</summary>
    public bool Developer { get; init; }

    /// <summary>Whether the developer panels may open in this run.</summary>
    public bool DeveloperToolsAllowed =>
#if DEBUG
        true;
#else
        Developer;
#endif
    /// <summary>Frame-rate cap; 0 draws as fast as the machine allows.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Game seconds per frame whatever the clock says; null for the clock's own (checks that only look need no smooth play).</summary>
    public float? FixedStep { get; init; }
    /// <summary>The language to show ("de", "nb-NO"), over the settings and the system's locale.</summary>
    public string? Language { get; init; }
    /// <summary>
    /// How the scene's edges are smoothed. Four samples a pixel look cleanest and,
    /// measured in software rendering at 540 × 960, cost about as much as the post pass.
    /// </summary>
    public Rendering.AntiAliasing AntiAliasing { get; init; } = Rendering.AntiAliasing.Msaa;
    /// <summary>Record the session's input into a replay file in the data folder.</summary>
    public bool Record { get; init; }
    /// <summary>Play this replay file back instead of the player's input.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Headless: write the object count, memory and save folder size every game minute to this file.</summary>
    public string? SoakLogPath { get; init; }
}

public sealed record ParseResult(DesktopOptions? Options, string? Error)
{
    public bool Ok => Options is not null;
}

/// <summary>Reads the command line. Unknown or malformed flags are errors, never guesses.</summary>
public static class CommandLine
{
    public static readonly string[] HoldableKeys = ["W", "A", "S", "D", "UP", "DOWN", "LEFT", "RIGHT"];

    /// <summary>The usage text, naming the data folder this machine would use by default.</summary>
    public static string Usage => UsageText.Replace("{DEFAULT_DATA}", DefaultDataFolder(), StringComparison.Ordinal);

    private static string DefaultDataFolder() => Fjordheim.Engine.Platform.FixedDataFolder.ResolveDefault();

    private const string UsageText =
        """
        Usage: Fjordheim.Desktop [options]

          --data-dir DIR       keep saves, settings, logs and screenshots in DIR
                               (default {DEFAULT_DATA})
          --seed N             seed of the game's random numbers (default 1)
          --lang CODE          show the game in language CODE (en, nb, de; also de-AT and the like)
                               instead of the one chosen in the settings or the system's
          --frames N           quit after N frames
          --screenshot PATH    save the last frame as a PNG at PATH
          --windowed           open in a window (the default; overrides a fullscreen setting)
          --headless           run the game loop with no window and no sound, as fast as possible
          --autoplay           let a scripted player play the home village (watch it, or with --headless
                               play --frames N as fast as possible); the game steps a fixed 1/60 s
          --check-content      check every file of the content folder next to the game, print each
                               fault with its file and line, and exit (0 when sound, 1 otherwise)
          --check-texts        open every popup in every language in a window, print each text wider
                               or taller than its box, and exit (0 when all fit, 1 otherwise)
          --record             record this session (seed, content, clock, starting saves and every frame's
                               input) into a replay file in the data folder's "replays" folder; the game
                               then steps a fixed 1/60 s per frame
          --replay FILE        play the replay FILE back, in the window or with --headless, in a folder of
                               its own (the player's saves are never touched), and print the state hash it
                               ends at; exits 1 when that differs from the recorded one or the content
                               is not the one it was recorded with
          --help               show this text

        Testing and measuring:
          --size WxH           window size in pixels (default 540x960)
          --hold-key KEY       hold KEY down for the whole run (W A S D UP DOWN LEFT RIGHT; repeatable);
                               the window then steps a fixed 1/60 s per frame so the run replays the same anywhere
          --scene NAME         start in the registered scene NAME
          --demo-boxes N       add N boxes to the first scene
          --fps N              frame-rate cap, 0 for none (default 60)
          --antialias MODE     edge smoothing: msaa (default), fxaa, supersample or off
          --nav-debug          draw the walkable area and the agents' paths (F3 toggles it)
          --soak-log FILE      with --headless: every game minute, append the frame, object count, managed
                               memory and the save folder's size to FILE (CSV)
          --dev                allow the developer panels (Ctrl+Shift+D) in a release build
          (set FJORDHEIM_NO_AUDIO=1 to skip opening the sound device,
           FJORDHEIM_NO_SHADER=1 to draw without the lighting shader as old drivers do,
           FJORDHEIM_NO_COMBINE=1 to draw every shape on its own instead of merging the static ones)

        Controls: WASD or arrows, mouse drag or a gamepad's left stick to walk;
        Esc goes back; F3 shows the walkable area; F11 toggles fullscreen; F12 saves a screenshot into the data folder.
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var held = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? value = null;
            int eq = flag.IndexOf('=');
            if (flag.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                value = flag[(eq + 1)..];
                flag = flag[..eq];
            }

            bool NeedValue(out string v, out string? error)
            {
                error = null;
                if (value is not null) { v = value; return true; }
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) { v = args[++i]; return true; }
                v = "";
                error = $"{flag} needs a value.";
                return false;
            }

            string? err = null;
            switch (flag)
            {
                case "--help" or "-h" or "-?":
                    o = o with { Help = true };
                    break;
                case "--check-content":
                    o = o with { CheckContent = true };
                    break;
                case "--check-texts":
                    o = o with { CheckTexts = true };
                    break;
                case "--windowed":
                    o = o with { Windowed = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--autoplay":
                    o = o with { AutoPlay = true };
                    break;
                case "--record":
                    o = o with { Record = true };
                    break;
                case "--replay":
                    if (NeedValue(out var replay, out err))
                    {
                        if (string.IsNullOrWhiteSpace(replay) || replay.IndexOfAny(Path.GetInvalidPathChars()) >= 0) err = $"--replay: '{replay}' is not a usable file name.";
                        else o = o with { ReplayPath = replay };
                    }
                    break;
                case "--soak-log":
                    if (NeedValue(out var soak, out err))
                    {
                        if (string.IsNullOrWhiteSpace(soak) || soak.IndexOfAny(Path.GetInvalidPathChars()) >= 0) err = $"--soak-log: '{soak}' is not a usable file name.";
                        else o = o with { SoakLogPath = soak };
                    }
                    break;
                case "--nav-debug":
                    o = o with { ShowNavigation = true };
                    break;
                case "--dev":
                    o = o with { Developer = true };
                    break;
                case "--data-dir":
                    if (NeedValue(out var dir, out err))
                    {
                        if (string.IsNullOrWhiteSpace(dir) || dir.IndexOfAny(Path.GetInvalidPathChars()) >= 0) err = $"--data-dir: '{dir}' is not a usable folder name.";
                        else o = o with { DataDir = dir };
                    }
                    break;
                case "--lang":
                    if (NeedValue(out var lang, out err))
                    {
                        if (Fjordheim.Engine.Localization.Locale.Normalize(lang) is { } code) o = o with { Language = code };
                        else err = $"--lang: '{lang}' is not a language code such as de, nb or en-GB.";
                    }
                    break;
                case "--seed":
                    if (NeedValue(out var seed, out err))
                    {
                        if (int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)) o = o with { Seed = s };
                        else err = $"--seed: '{seed}' is not a whole number.";
                    }
                    break;
                case "--frames":
                    if (NeedValue(out var frames, out err))
                    {
                        if (TryPositive(frames, out int f)) o = o with { Frames = f };
                        else err = $"--frames: '{frames}' is not a positive whole number.";
                    }
                    break;
                case "--screenshot":
                    if (NeedValue(out var shot, out err))
                    {
                        if (string.IsNullOrWhiteSpace(shot) || shot.IndexOfAny(Path.GetInvalidPathChars()) >= 0) err = $"--screenshot: '{shot}' is not a usable file name.";
                        else o = o with { ScreenshotPath = shot };
                    }
                    break;
                case "--hold-key":
                    if (NeedValue(out var key, out err))
                    {
                        string k = key.ToUpperInvariant();
                        if (Array.IndexOf(HoldableKeys, k) >= 0) held.Add(k);
                        else err = $"--hold-key: '{key}' is not one of {string.Join(' ', HoldableKeys)}.";
                    }
                    break;
                case "--size":
                    if (NeedValue(out var size, out err))
                    {
                        var parts = size.Split('x', 'X');
                        if (parts.Length == 2 && TryPositive(parts[0], out int w) && TryPositive(parts[1], out int h) && w <= 16384 && h <= 16384)
                            o = o with { WindowWidth = w, WindowHeight = h };
                        else err = $"--size: '{size}' is not WIDTHxHEIGHT in pixels.";
                    }
                    break;
                case "--scene":
                    if (NeedValue(out var scene, out err))
                    {
                        if (string.IsNullOrWhiteSpace(scene)) err = "--scene needs a scene name.";
                        else o = o with { Scene = scene };
                    }
                    break;
                case "--demo-boxes":
                    if (NeedValue(out var boxes, out err))
                    {
                        if (int.TryParse(boxes, NumberStyles.None, CultureInfo.InvariantCulture, out int b) && b <= 100_000) o = o with { DemoBoxes = b };
                        else err = $"--demo-boxes: '{boxes}' is not a whole number from 0 to 100000.";
                    }
                    break;
                case "--fps":
                    if (NeedValue(out var fps, out err))
                    {
                        if (int.TryParse(fps, NumberStyles.None, CultureInfo.InvariantCulture, out int r) && r <= 1000) o = o with { TargetFps = r };
                        else err = $"--fps: '{fps}' is not a whole number from 0 to 1000.";
                    }
                    break;
                case "--antialias":
                    if (NeedValue(out var aa, out err))
                    {
                        if (Enum.TryParse<Rendering.AntiAliasing>(aa, ignoreCase: true, out var mode) && Enum.IsDefined(mode) && !int.TryParse(aa, out _)) o = o with { AntiAliasing = mode };
                        else err = $"--antialias: '{aa}' is not one of msaa, fxaa, supersample, off.";
                    }
                    break;
                default:
                    err = $"Unknown option '{args[i]}'.";
                    break;
            }
            if (err is not null) return new ParseResult(null, err);
            if (value is not null && flag is "--help" or "--windowed" or "--headless" or "--autoplay" or "--nav-debug" or "--check-content" or "--dev" or "--record")
                return new ParseResult(null, $"{flag} takes no value.");
        }
        if (o.Headless && o.ScreenshotPath is not null) return new ParseResult(null, "--screenshot needs a window; it cannot be used with --headless.");
        if (o.Headless && o.WindowWidth is not null) return new ParseResult(null, "--size needs a window; it cannot be used with --headless.");
        if (o.SoakLogPath is not null && !o.Headless) return new ParseResult(null, "--soak-log measures the headless loop; use it with --headless.");
        if (o.ReplayPath is not null)
        {
            // The replay brings its own start: anything that would change it is refused rather than ignored.
            var clash = new List<string>();
            if (o.Record) clash.Add("--record");
            if (o.AutoPlay) clash.Add("--autoplay");
            if (held.Count > 0) clash.Add("--hold-key");
            if (o.Scene is not null) clash.Add("--scene");
            if (o.Language is not null) clash.Add("--lang");
            if (o.DemoBoxes > 0) clash.Add("--demo-boxes");
            if (o.CheckTexts || o.CheckContent) clash.Add(o.CheckTexts ? "--check-texts" : "--check-content");
            if (args.Any(a => a == "--seed" || a.StartsWith("--seed=", StringComparison.Ordinal))) clash.Add("--seed");
            if (clash.Count > 0) return new ParseResult(null, $"--replay plays the start it recorded; it cannot be used with {string.Join(", ", clash)}.");
        }
        if (o.Record && (o.CheckTexts || o.CheckContent)) return new ParseResult(null, "--record records play; it cannot be used with a check.");
        return new ParseResult(o with { HeldKeys = held }, null);
    }

    private static bool TryPositive(string s, out int v) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v > 0;
}
