/*
 * Checks that models, palette and figures can be changed through content files alone, and that
 * faulty files are reported precisely. Tests that alter content work on a ContentCopy, a temporary
 * copy of the shipped folder, and load it through a ContentStore rooted there. GameModels.load and
 * VillageSceneBuilder.checkModels add what they find to a ContentFaults, whose entries give file,
 * path, line and message. The edits must be written before the content is loaded or the world is
 * built.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Village;

namespace Fjordheim.Tests.Village;

/// <summary>Models, palette and figures as content: what the shipped files hold, what a designer can add, and what is refused.</summary>
public sealed class VillageModelTests
{
    /// <summary>A copy of the shipped content the test may add to and break.</summary>
    private sealed class ContentCopy : IDisposable
    {
        /// <summary>
        /// The folder name holds a new Guid, so tests running side by side do not share a copy.
        /// </summary>
        public ContentCopy()
        {
            root = Path.Combine(Path.GetTempPath(), "fjordheim-content-" + Guid.NewGuid().ToString("N"));
            var from = ContentStore.DefaultRoot();
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                // Paths below the root are kept, so names such as models/props.json mean the same
                // in the copy.
                var to = Path.Combine(root, Path.GetRelativePath(from, file));
                // Does nothing when the folder is already there, so it can run for every file.
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }

        public string root { get; }
        /// <summary>
        /// Builds a new store at each access, so two reads of this property give two separate
        /// objects over the same folder.
        /// </summary>
        public ContentStore store => new(root);

        /// <summary>
        /// Creates the file or replaces its whole text; a new file under models needs no entry
        /// elsewhere to be found.
        /// </summary>
        public void write(string relative, string text)
        {
            var path = Path.Combine(root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        /// <summary>Adds entries to the end of a list in the home layout.</summary>
        public void addToLayout(string list, string entries)
        {
            var path = Path.Combine(root, VillageContent.LAYOUT_FILE);
            var text = File.ReadAllText(path);
            // The list must appear in the layout with exactly this spelling and spacing, as the
            // text is searched and not parsed.
            var key = $"\"{list}\": [";
            int at = text.IndexOf(key, StringComparison.Ordinal) + key.Length;
            // The text goes in right after the opening bracket, so new entries take index 0 onward
            // and a later call lands in front of an earlier one. A comma follows only if the list
            // already had entries, because JSON allows none before the closing bracket.
            File.WriteAllText(path, text.Insert(at, entries + (text[at..].TrimStart().StartsWith(']') ? "" : ",")));
        }

        public void Dispose()
        {
            // A file still in use leaves the folder behind without failing the test; exceptions
            // other than IOException get through.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void shipped_models_palette_and_figures_load_without_a_fault_and_cover_every_style()
    {
        var store = new ContentStore();
        var faults = new ContentFaults();
        var (models, figures) = GameModels.load(store, faults);
        Assert.Empty(faults.All);
        Assert.True(figures.Contains(GameModels.HERO_FIGURE));
        // Adds to the same collector, so the second Assert.Empty covers the styles and models the
        // village names as well.
        VillageSceneBuilder.checkModels(VillageContent.load(store), models, faults);
        Assert.Empty(faults.All);
        // The same grass everywhere: the one the home village shows.
        Assert.Equal(Color.FromBytes(112, 164, 78), models.Palette["GRASS"]);
    }

    [Fact]
    public void a_decorative_building_and_a_prop_added_by_content_files_alone_stand_in_the_home_village()
    {
        using var copy = new ContentCopy();
        // The longhall hands its own w on to the house inside it, so one number in the layout must
        // pass through two levels. Its default width is 9, while the layout below asks for 10,
        // which tells a passed value from the default.
        copy.write("models/fixture_extras.json", """
        {
          "models": {
            "longhall": {
              "params": { "w": 9, "d": 5 },
              "parts": [
                { "name": "Hall", "model": "house", "with": { "w": "w", "d": "d", "h": 2.4 }, "recolor": { "THATCH": "ROOF_SLATE" } },
                { "name": "Banner", "shape": "box", "color": "BANNER_BLUE", "pos": [0, 2, "-d/2-0.1"], "size": [1, 1.6, 0.05] }
              ]
            },
            "well": {
              "parts": [
                { "name": "Ring", "shape": "cylinder", "color": "STONE", "pos": [0, 0.4, 0], "size": [1.4, 0.8, 1.4], "shadow": 1 },
                { "name": "Roof", "shape": "cone", "color": "THATCH", "pos": [0, 2.2, 0], "size": [1.8, 0.8, 1.8] }
              ]
            }
          }
        }
        """);
        copy.addToLayout("decorations", """
            { "model": "longhall", "pos": [-30, 0, -4], "rotY": 90, "with": { "w": 10 } },
            { "model": "well", "pos": [0, 0, -16.5], "solid": [1.4, 1, 1.4] }
        """);
        using var w = new VillageWorld(content: copy.store);

        // Single fails unless exactly one Banner exists; its parent is the root of the placed
        // longhall.
        var hall = w.runtime.FindAll<MeshRenderer>().Where(r => r.Object.Name == "Banner").Single().Node.Parent!;
        Assert.Equal("longhall", hall.Object.Name);
        Assert.Equal(new Vector3(-30f, 0f, -4f), hall.Position);
        // The parameter reached the house inside it: its walls are 10 m long, with a slate roof.
        var walls = hall.Find("Hall")!.Find("Walls")!;
        Assert.Equal(10f, walls.LocalScale.X, 3);
        // The house's thatch is recoloured, so the roof must match the palette's slate.
        Assert.Equal(w.runtime.FindAll<MeshRenderer>().First(r => r.Node.Parent == hall.Find("Hall") && r.Object.Name == "RoofFront").Color, GameModels.of(copy.store).Palette["ROOF_SLATE"]);

        var well = w.runtime.FindAll<MeshRenderer>().Single(r => r.Object.Name == "Ring");
        // The ring's own offset of 0.4 in y is added to the position given in the layout.
        Assert.Equal(new Vector3(0f, 0.4f, -16.5f), well.Node.Position);
        Assert.True(well.CastsBlobShadow);
        // Its solid box stops the hero walking into it from the start, down the path.
        w.walkTo(new Vector3(0f, 0f, -20f), mayStop: true, maxFrames: 300);
        // The solid box is 1.4 deep around z -16.5, so its near face is at -15.8. The hero was
        // sent on to -20 and must have stopped between that face and -12.
        Assert.InRange(w.hero.Node.Position.Z, -16.5f + 0.7f, -12f);
    }

    /// <summary>
    /// The columns are the JSON of one part, the path of the fault below the model, and a piece of
    /// its message.
    /// </summary>
    public static TheoryData<string, string, string> BrokenModels => new()
    {
        { """{ "name": "A", "shape": "pyramid", "color": "STONE" }""", "parts[0].shape", "unknown shape 'pyramid'" },
        { """{ "name": "A", "shape": "box", "color": "NOT_A_COLOUR" }""", "parts[0].color", "unknown palette colour 'NOT_A_COLOUR'" },
        { """{ "name": "A", "model": "no_such_model" }""", "parts[0].model", "unknown model 'no_such_model'" },
        { """{ "name": "A", "shape": "box", "color": "STONE", "pos": [0, "1 +", 0] }""", "parts[0].pos[1]", "the formula ends too early" },
        { """{ "name": "A", "shape": "box", "color": "STONE", "size": ["width", 1, 1] }""", "parts[0].size[0]", "unknown parameter 'width'" },
        { """{ "name": "A", "model": "house", "recolor": { "THATCH": "PURPLE" } }""", "parts[0].recolor.THATCH", "unknown palette colour 'PURPLE'" },
        { """{ "name": "A", "shape": "box" }""", "parts[0].color", "a shape needs a palette colour" },
        { """{ "name": "A", "shape": "box", "color": "STONE", "sway": { "period": 0 } }""", "parts[0].sway.period", "more than 0" },
    };

    [Theory]
    [MemberData(nameof(BrokenModels))]
    public void a_broken_part_is_reported_with_its_file_field_and_line(string part, string field, string message)
    {
        using var copy = new ContentCopy();
        // The part lands on the fifth line of the file, which the last assertion relies on, so a
        // row's JSON has to stay on one line.
        copy.write("models/zz_broken.json", "{\n  \"models\": {\n    \"broken\": {\n      \"parts\": [\n        " + part + "\n      ]\n    }\n  }\n}\n");
        var faults = new ContentFaults();
        GameModels.load(copy.store, faults);
        // Exactly one fault: the shipped files add none, and one mistake does not set off others.
        var f = Assert.Single(faults.All);
        Assert.Equal("models/zz_broken.json", f.File);
        Assert.Equal("models.broken." + field, f.Path);
        Assert.Contains(message, f.Message);
        Assert.Equal(5, f.Line);
    }

    [Fact]
    public void every_fault_of_a_load_comes_back_in_one_run()
    {
        using var copy = new ContentCopy();
        // Four mistakes in one file: two models that contain each other, a name already taken in
        // models/props.json, an unknown shape and an unknown colour.
        copy.write("models/zz_a.json", """
        { "models": {
            "loop_a": { "parts": [ { "model": "loop_b" } ] },
            "loop_b": { "parts": [ { "model": "loop_a" } ] },
            "pine": { "parts": [ { "shape": "cone", "color": "PINE" } ] },
            "odd": { "parts": [ { "shape": "blob", "color": "NOPE" } ] }
        } }
        """);
        // Replace changes every match and leaves the text as it was if there is none, in which
        // case the figure assertions below fail.
        copy.write("figures.json", File.ReadAllText(Path.Combine(copy.root, "figures.json")).Replace("\"joint\": \"head\"", "\"joint\": \"tail\"").Replace("NORSE_SKIN", "NORSE_SKINN"));
        var faults = new ContentFaults();
        GameModels.load(copy.store, faults);
        var all = faults.All.Select(f => f.ToString()).ToList();
        // The message spells out the whole circle, back to the model it began with.
        Assert.Contains(all, f => f.Contains("loop") && f.Contains("loop_a -> loop_b -> loop_a"));
        Assert.Contains(all, f => f.StartsWith("models/zz_a.json:") && f.Contains("'pine' is declared twice (also in models/props.json)"));
        Assert.Contains(all, f => f.Contains("unknown shape 'blob'"));
        Assert.Contains(all, f => f.Contains("unknown palette colour 'NOPE'"));
        Assert.Contains(all, f => f.StartsWith("figures.json:") && f.Contains("unknown joint 'tail'"));
        Assert.Contains(all, f => f.StartsWith("figures.json:") && f.Contains("unknown palette colour 'NORSE_SKINN'"));
        // Without a collector the same content throws instead of returning, so a caller who passes
        // none cannot go on with faulty models.
        Assert.Throws<ContentException>(() => GameModels.load(copy.store));
    }

    [Fact]
    public void a_village_naming_a_missing_style_decoration_or_patch_is_refused_with_every_fault()
    {
        using var copy = new ContentCopy();
        var order = Path.Combine(copy.root, VillageContent.ORDER_FILE);
        File.WriteAllText(order, File.ReadAllText(order).Replace("\"style\": \"hospital\"", "\"style\": \"infirmary\""));
        copy.addToLayout("decorations", """{ "model": "windmill", "pos": [0, 0, 0] }""");
        copy.addToLayout("patches", """{ "model": "swamp", "pos": [0, 0], "size": [4, 4] }""");
        // Added after the windmill and so placed before it: the boat is decorations[0] and the
        // windmill decorations[1] in the assertions below. Its fault is the zero height of the
        // solid box.
        copy.addToLayout("decorations", """{ "model": "boat", "pos": [0, 0, 0], "solid": [1, 0, 1] }""");
        var faults = new ContentFaults();
        VillageSceneBuilder.checkModels(VillageContent.load(copy.store), GameModels.load(copy.store).models, faults, store: copy.store);
        var all = faults.All.Select(f => f.ToString()).ToList();
        // One each for the style, the windmill, the swamp and the boat's box; an exact count also
        // shows that the boat's model itself is accepted.
        Assert.Equal(4, all.Count);
        Assert.All(faults.All, f => Assert.NotNull(f.Line));
        // This is where the renamed style stands in the shipped order file, so adding or moving
        // lines above it there changes the number.
        Assert.Equal(6, faults.All.Single(f => f.File == VillageContent.ORDER_FILE).Line);
        Assert.Contains(all, f => f.StartsWith(VillageContent.ORDER_FILE) && f.Contains("unknown style 'infirmary'"));
        Assert.Contains(all, f => f.StartsWith(VillageContent.LAYOUT_FILE) && f.Contains("decorations[1].model") && f.Contains("'windmill'"));
        Assert.Contains(all, f => f.Contains("decorations[0].solid"));
        Assert.Contains(all, f => f.Contains("patches[0].model") && f.Contains("'swamp'"));
    }
}
