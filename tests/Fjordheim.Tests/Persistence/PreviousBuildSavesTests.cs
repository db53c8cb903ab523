using System;
using System.IO;
using System.Linq;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Platform;
using Fjordheim.Persistence;
using Fjordheim.Tests.Content;

namespace Fjordheim.Tests.Persistence;

/// <summary>
/// Save folders written by the build before building kinds and file names came
/// from content: they load, and saving every record writes the same bytes into
/// the same files, whatever order the save list now lists them in.
/// </summary>
public class PreviousBuildSavesTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string fixture(string run) => Path.Combine(AppContext.BaseDirectory, "Persistence", "Fixtures", "previous-build", run);

    private Database openOn(string run, ContentStore? content = null)
    {
        Directory.CreateDirectory(_folder.saveDir);
        foreach (var f in Directory.GetFiles(fixture(run))) File.Copy(f, _folder.path(Path.GetFileName(f)));
        var services = PlatformServices.CreateFakes(_folder.root);
        // A day after the runs that wrote the files, so their stamps are in the past.
        services.WallClock = new ManualWallClock(1_798_230_000);
        var runtime = new Runtime(new RuntimeOptions { Services = services });
        return Database.open(runtime, content is null ? null : new DatabaseOptions { content = content });
    }

    /// <summary>
    /// The old file with the designers' fields of a building as this build ships them:
    /// those follow the build on load by design; everything the player made must not move.
    /// </summary>
    private static byte[] withTodaysDesignerValues(byte[] old, Database db)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(SaveEnvelope.unwrap(old))!.AsObject();
        if (!node.ContainsKey("description")) return old;
        var now = db.buildingRecords.FirstOrDefault(b => (int)b.buildingType == (int)node["buildingType"]! && b.neededStone == (int)node["neededStone"]!);
        if (now is null || (now.description == (string?)node["description"] && now.displayName == (string?)node["displayName"])) return old;
        node["displayName"] = now.displayName;
        node["description"] = now.description;
        var options = new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        return SaveEnvelope.wrap(node.ToJsonString(options));
    }

    /// <summary>
    /// The old file as this build's data migration leaves it: the settings carry the new
    /// data version and every backpack item its count of bought levels; nothing else moves.
    /// </summary>
    private static byte[] migrated(string name, byte[] old, Database db)
    {
        if (name.StartsWith(nameof(BackPackSO), StringComparison.Ordinal))
            return SaveEnvelope.wrap(V101.addPaidLevels(SaveEnvelope.unwrap(old)));
        if (!name.StartsWith(nameof(DataSO), StringComparison.Ordinal)) return old;
        string text = SaveEnvelope.unwrap(old);
        string stamped = System.Text.RegularExpressions.Regex.Replace(text, "\"version\":\\d+", "\"version\":" + db.store.buildVersion);
        return SaveEnvelope.wrap(stamped);
    }

    private void assertRewrittenByteForByte(string run, Database db)
    {
        db.saveGame();
        var before = Directory.GetFiles(fixture(run)).ToDictionary(f => Path.GetFileName(f), f => migrated(Path.GetFileName(f), withTodaysDesignerValues(File.ReadAllBytes(f), db), db));
        var after = _folder.snapshot().Where(kv => kv.Key.EndsWith(".sdata", StringComparison.Ordinal)).ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal(before.Keys.OrderBy(k => k, StringComparer.Ordinal), after.Keys.OrderBy(k => k, StringComparer.Ordinal));
        foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), name + " changed");
    }

    [Theory]
    [InlineData("early")]
    [InlineData("late")]
    public void A_previous_build_s_saves_load_and_are_rewritten_byte_for_byte(string run)
    {
        var db = openOn(run);
        if (run == "late")
        {
            Assert.Equal(3, db.buildingRecord("hq")!.level);
            Assert.Equal((105, false), (db.buildingRecord("blacksmith")!.collectedStone, db.buildingRecord("blacksmith")!.constructionCompleted));
            Assert.Equal(5, ((QuarryBuildingDataSO)db.buildingRecord("quarry")!).storagedStone);
        }
        assertRewrittenByteForByte(run, db);
    }

    [Fact]
    public void Reordering_the_save_list_keeps_every_record_in_its_own_file()
    {
        using var content = new ContentFixture();
        var list = content.read(SaveCatalog.SAVE_LIST_FILE);
        // The towers move before the headquarters, the shop to the very end.
        content.replace(SaveCatalog.SAVE_LIST_FILE, "\"building:hq\", ", "\"building:tower3\", \"building:tower2\", \"building:hq\", ");
        content.replace(SaveCatalog.SAVE_LIST_FILE, "\"building:shop\", ", "");
        content.replace(SaveCatalog.SAVE_LIST_FILE, "\"building:blacksmith\", \"building:tower2\", \"building:tower3\"", "\"building:blacksmith\", \"building:shop\"");
        Assert.NotEqual(list, content.read(SaveCatalog.SAVE_LIST_FILE));

        var db = openOn("late", new ContentStore(content.root));

        Assert.Equal("building:tower3", SaveCatalog.load(new ContentStore(content.root)).keys[5]);
        Assert.Equal((3, 20), (db.buildingRecord("hq")!.level, db.buildingRecord("hq")!.neededStone));
        Assert.Equal(105, db.buildingRecord("blacksmith")!.collectedStone);
        assertRewrittenByteForByte("late", db);
    }
}
