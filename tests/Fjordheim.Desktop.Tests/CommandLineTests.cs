/*
 * Pins down how command-line arguments become options, mostly by parsing small argument lists in
 * memory without starting the game. A good list gives a result with Options set, and a bad one
 * gives Ok false and an error text. The later tests cover finding a display from environment
 * variables and the flags that can't be combined with a replay.
 */
using Fjordheim.Desktop;

namespace Fjordheim.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_gives_the_defaults()
    {
        var r = CommandLine.Parse([]);
        Assert.True(r.Ok);
        var o = r.Options!;
        // The seed has a fixed default, so two runs without flags start from the same one.
        Assert.Equal(1, o.Seed);
        Assert.Null(o.Frames);
        Assert.Null(o.DataDir);
        Assert.False(o.Headless);
        Assert.Equal(60, o.TargetFps);
        Assert.Equal(Rendering.AntiAliasing.Msaa, o.AntiAliasing);
        Assert.Empty(o.HeldKeys);
    }

    [Fact]
    public void Every_flag_is_read_in_both_spellings()
    {
        // Mixes "--flag value" with "--flag=value" in one list, including a negative seed after
        // the equals sign.
        var o = CommandLine.Parse(["--data-dir", "/tmp/x", "--seed=-42", "--frames", "120", "--screenshot=/tmp/s.png", "--windowed",
            "--hold-key", "d", "--hold-key=UP", "--size", "1000x1000", "--scene", "_RenderProbe", "--demo-boxes", "1000", "--fps", "0", "--antialias=Supersample"]).Options!;
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-42, o.Seed);
        Assert.Equal(120, o.Frames);
        Assert.Equal("/tmp/s.png", o.ScreenshotPath);
        Assert.True(o.Windowed);
        // A repeated --hold-key adds to the list in order instead of replacing the earlier key,
        // and names are put in upper case: "d" becomes "D".
        Assert.Equal(["D", "UP"], o.HeldKeys);
        Assert.Equal((1000, 1000), (o.WindowWidth!.Value, o.WindowHeight!.Value));
        Assert.Equal("_RenderProbe", o.Scene);
        Assert.Equal(1000, o.DemoBoxes);
        Assert.Equal(0, o.TargetFps);
        Assert.Equal(Rendering.AntiAliasing.Supersample, o.AntiAliasing);
        // Together with "Supersample" above, this shows that upper or lower case doesn't matter in
        // the mode's name.
        Assert.Equal(Rendering.AntiAliasing.Fxaa, CommandLine.Parse(["--antialias", "fxaa"]).Options!.AntiAliasing);
        Assert.True(CommandLine.Parse(["--headless", "--frames", "5"]).Options!.Headless);
        Assert.True(CommandLine.Parse(["--help"]).Options!.Help);
        Assert.True(CommandLine.Parse(["--headless", "--autoplay", "--frames", "5"]).Options!.AutoPlay);
        Assert.False(o.AutoPlay);
        Assert.False(o.ShowNavigation);
        Assert.True(CommandLine.Parse(["--scene", "_NavProbe", "--nav-debug"]).Options!.ShowNavigation);
        Assert.Null(o.Language);
        // A POSIX locale name is turned into a language tag: the encoding after the dot is dropped
        // and the underscore becomes a hyphen.
        Assert.Equal("de-AT", CommandLine.Parse(["--lang", "de_AT.UTF-8"]).Options!.Language);
        Assert.Equal("nb", CommandLine.Parse(["--lang=nb"]).Options!.Language);
        Assert.True(CommandLine.Parse(["--check-texts"]).Options!.CheckTexts);
    }

    /// <summary>
    /// Each row is a whole argument list. Among the less obvious ones, 99999999999 is past the int
    /// limit of 2147483647, "--seed --frames 3" must not take the next flag as the seed, and
    /// "--antialias 2" must not pass as a mode by number. Switches such as --headless refuse a
    /// value, and the last two rows hold flags that are valid alone but not together with
    /// --headless.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("-x")]
    [InlineData("stray")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "--frames", "3")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--screenshot")]
    [InlineData("--hold-key", "Q")]
    [InlineData("--size", "1000")]
    [InlineData("--size", "0x100")]
    [InlineData("--size", "axb")]
    [InlineData("--demo-boxes", "-1")]
    [InlineData("--fps", "fast")]
    [InlineData("--antialias", "4x")]
    [InlineData("--antialias", "2")]
    [InlineData("--headless=yes")]
    [InlineData("--autoplay=on")]
    [InlineData("--lang")]
    [InlineData("--lang", "../de")]
    [InlineData("--lang", "C")]
    [InlineData("--nav-debug=on")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--headless", "--size", "100x100")]
    public void Unknown_or_malformed_flags_are_errors(params string[] args)
    {
        // Bad input has to come back as a result with a message; an exception from Parse would
        // fail the test too.
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
    }

    [Fact]
    public void The_usage_text_names_every_flag_the_parser_knows()
    {
        // This list is kept by hand, so a new flag is checked against the usage text only once it
        // is added here.
        foreach (var flag in new[] { "--data-dir", "--seed", "--frames", "--screenshot", "--windowed", "--headless", "--help", "--hold-key", "--size", "--scene", "--demo-boxes", "--fps", "--antialias", "--nav-debug" })
            Assert.Contains(flag, CommandLine.Usage);
    }

    /// <summary>
    /// Either variable is enough to count as a display, and an empty string counts the same as an
    /// unset one.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_found_through_X_or_Wayland(string? display, string? wayland, bool expected)
    {
        // These systems don't rely on the two variables, so there the rows pass without checking
        // anything.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // The lookup is passed in as a function, so the test neither reads nor changes the real
        // environment of the process.
        Assert.Equal(expected, DisplayCheck.HasDisplay(name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null }));
    }

    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--record")]
    [InlineData("--seed", "3")]
    [InlineData("--seed=3")]
    [InlineData("--scene", "Home")]
    [InlineData("--lang", "de")]
    [InlineData("--hold-key", "W")]
    public void A_replay_brings_its_own_start_and_refuses_flags_that_would_change_it(params string[] extra)
    {
        // The replay flag is itself well formed here, so the refusal comes from the extra flag put
        // after it.
        var r = CommandLine.Parse(["--replay", "x.fjreplay", .. extra]);
        Assert.False(r.Ok);
        Assert.Contains("--replay plays the start it recorded", r.Error);
        // The message must name the offending flag without its value: "--seed=3" is cut at the
        // equals sign to "--seed".
        Assert.Contains(extra[0].Split('=')[0], r.Error);
    }

    [Fact]
    public void Record_replay_and_the_soak_log_are_read()
    {
        // Unlike the flags refused above, --headless, --frames and --data-dir may go with a
        // replay, and a path with a space stays one argument.
        var o = CommandLine.Parse(["--headless", "--replay", "a b.fjreplay", "--frames", "10", "--data-dir", "/tmp/r"]).Options!;
        Assert.Equal("a b.fjreplay", o.ReplayPath);
        Assert.True(CommandLine.Parse(["--record", "--autoplay"]).Options!.Record);
        Assert.Equal("/tmp/soak.csv", CommandLine.Parse(["--headless", "--soak-log=/tmp/soak.csv"]).Options!.SoakLogPath);
        Assert.Contains("takes no value", CommandLine.Parse(["--record=yes"]).Error);
        Assert.Contains("needs a value", CommandLine.Parse(["--replay"]).Error);
        // A soak log is accepted only in a headless run, and the error names the flag that is
        // needed.
        Assert.Contains("--headless", CommandLine.Parse(["--soak-log", "/tmp/s.csv"]).Error);
    }
}
