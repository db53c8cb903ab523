/*
 * Tests how content is read from JSON and CSV text and how errors point at the faulty place. Good
 * input is parsed and its values compared; bad input must raise a ContentException carrying the
 * file name and, where known, the line and field.
 */
using Fjordheim.Engine.Content;

namespace Fjordheim.Engine.Tests.Core;

public class ContentTests
{
    /// <summary>
    /// Its public fields match the JSON keys by name. Level is required, so leaving it out is an
    /// error, while damage and steps may be absent.
    /// </summary>
    public sealed class Stats
    {
        public required int level;
        public float damage;
        public List<int> steps = new();
    }

    [Fact]
    public void Json_maps_onto_public_fields()
    {
        var s = ContentStore.ParseJson<Stats>("{ \"level\": 3, \"damage\": 1.5, \"steps\": [1,2] }", "balance/stats.json");
        Assert.Equal(3, s.level);
        Assert.Equal(1.5f, s.damage);
        Assert.Equal(new[] { 1, 2 }, s.steps);
    }

    /// <summary>
    /// The rows cover a wrong type, an unknown key, a missing required field and a bad list
    /// element, named by its index. Lines count from 1. The null row skips the line check, since a
    /// missing field has no line of its own.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"level\": 3,\n  \"damage\": \"lots\"\n}", 3L, "damage")]
    [InlineData("{\n  \"level\": 3,\n  \"damgae\": 1\n}", 3L, "damgae")]
    [InlineData("{\n  \"damage\": 1\n}", null, "level")]
    [InlineData("{\n  \"level\": 3,\n  \"steps\": [1, \"x\"]\n}", 3L, "steps[1]")]
    public void A_bad_field_is_reported_with_file_line_and_field(string json, long? line, string field)
    {
        var e = Assert.Throws<ContentException>(() => ContentStore.ParseJson<Stats>(json, "balance/stats.json"));
        Assert.Equal("balance/stats.json", e.File);
        if (line is not null) Assert.Equal(line, e.Line);
        Assert.Equal(field, e.Field);
        Assert.Contains("balance/stats.json", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void A_missing_file_names_the_file()
    {
        var store = new ContentStore(Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid()));
        var e = Assert.Throws<ContentException>(() => store.LoadJson<Stats>("balance/missing.json"));
        Assert.Equal("balance/missing.json", e.File);
    }

    [Fact]
    public void Csv_rows_read_typed_cells_and_report_bad_ones_with_line_and_column()
    {
        var t = CsvTable.Parse("id,name,speed\n1,\"Boar, wild\",2.5\n\n2,Wolf,fast\n", "creatures.csv");
        Assert.Equal(2, t.Rows.Count);
        Assert.Equal("Boar, wild", t.Rows[0].Get("name"));
        Assert.Equal(2.5f, t.Rows[0].GetFloat("speed"));
        // Cells are converted when read: Parse accepts the word "fast", and GetFloat reports it.
        var e = Assert.Throws<ContentException>(() => t.Rows[1].GetFloat("speed"));
        Assert.Equal((4L, "speed"), (e.Line!.Value, e.Field!));
        var missing = Assert.Throws<ContentException>(() => t.Rows[0].Get("armour"));
        Assert.Equal("armour", missing.Field);
    }

    [Fact]
    public void A_csv_row_with_the_wrong_cell_count_is_reported()
    {
        // The cell count is checked during Parse itself, before any row is read.
        var e = Assert.Throws<ContentException>(() => CsvTable.Parse("a,b\n1,2\n3\n", "t.csv"));
        Assert.Equal(3L, e.Line);
    }
}
