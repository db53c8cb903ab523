/*
 * Tests the services that touch the machine: the choice of data folder, the key-value store,
 * analytics and the file log. Apart from the folder choice, which is computed from a made-up
 * environment, the tests write to temporary folders and read back what reached the disk.
 */
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;

namespace Fjordheim.Engine.Tests.Core;

public class PlatformTests
{
    [Fact]
    public void The_data_folder_follows_the_override_then_xdg_then_home()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/sigrid", ["XDG_DATA_HOME"] = "/data/xdg" };
        Assert.Equal("/data/xdg/fjordheim", FixedDataFolder.ResolveDefault(null, k => env.GetValueOrDefault(k)));
        // A relative XDG path is ignored, and the folder falls back to .local/share under HOME.
        env["XDG_DATA_HOME"] = "relative/ignored";
        Assert.Equal("/home/sigrid/.local/share/fjordheim", FixedDataFolder.ResolveDefault(null, k => env.GetValueOrDefault(k)));
        // The explicit override wins over the environment and is used as it is, with no
        // "fjordheim" added.
        Assert.Equal(Path.GetFullPath("/tmp/elsewhere"), FixedDataFolder.ResolveDefault("/tmp/elsewhere", k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_key_value_store_survives_a_restart_and_a_damaged_file_is_set_aside()
    {
        var dir = Directory.CreateTempSubdirectory("fj-kv").FullName;
        var path = Path.Combine(dir, "prefs.json");
        var a = new FileKeyValueStore(path);
        a.SetInt("TimeBasedAction_daily", 3);
        // A second store on the same path acts as a restart. Nothing calls a save, so SetInt must
        // have written the file before returning.
        Assert.Equal(3, new FileKeyValueStore(path).GetInt("TimeBasedAction_daily"));
        Assert.Equal(0, new FileKeyValueStore(path).GetInt("missing"));

        File.WriteAllText(path, "{ not json");
        // Installed before the store is built, so that the error logged about the damaged file is
        // caught.
        using var cap = CaptureLogSink.Install();
        var b = new FileKeyValueStore(path);
        Assert.Equal(7, b.GetInt("TimeBasedAction_daily", 7));
        // The unreadable content is kept under another name, while reads fall back to the caller's
        // default, here 7.
        Assert.True(File.Exists(path + ".damaged"));
        Assert.Single(cap.Sink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Analytics_events_are_appended_as_json_lines()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("fj-an").FullName, "analytics.jsonl");
        var a = new JsonLinesAnalytics(path);
        a.Send("level_start", new Dictionary<string, object?> { ["progress"] = 3 });
        a.Send("level_completed");
        // The analytics object is still in use here, so each Send must have finished its line. The
        // second event carries no properties.
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"event\":\"level_start\"", lines[0]);
        Assert.Contains("\"progress\":3", lines[0]);
    }

    [Fact]
    public void The_log_file_sink_keeps_every_line()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("fj-log").FullName, "fjordheim.log");
        using (var sink = new FileLogSink(path))
        {
            Log.AddSink(sink);
            Log.Warning("the well is dry");
            Log.Error("the bridge fell");
            // Log is shared by the whole process, so the sink is removed before the using block
            // closes it; later messages would otherwise reach a closed sink.
            Log.RemoveSink(sink);
        }
        var text = File.ReadAllText(path);
        Assert.Contains("[warn] the well is dry", text);
        Assert.Contains("[error] the bridge fell", text);
    }
}
