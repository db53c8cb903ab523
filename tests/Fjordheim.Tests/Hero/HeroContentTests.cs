/*
 * Checks the hero's tuning and animation files against the numbers fixed in code, then runs a yard
 * scene built on them. Broken tuning files are written to a temporary folder and loaded through a
 * content store of their own, leaving the shipped content untouched.
 */
using Fjordheim.Desktop.Probes;
using System;
using System.IO;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;

namespace Fjordheim.Tests.Hero;

/// <summary>The shipped hero content holds together, and a broken file says which field is wrong.</summary>
public class HeroContentTests
{
    [Fact]
    public void the_shipped_tuning_and_clip_table_agree_with_the_fixed_lengths()
    {
        var store = new ContentStore();
        var t = HeroTuning.load(store);
        // The three sides must multiply to 30, as 2 * 5 * 3 does.
        Assert.Equal(30, (int)(t.stackSizeVector.X * t.stackSizeVector.Y * t.stackSizeVector.Z));
        var clips = Fjordheim.Engine.Animation.AnimationControllerData.Load(store, t.animation);
        var mining = clips.FindClip("mining")!;
        // The length is held both in the clip and as a constant, so changing one without the other
        // fails here.
        Assert.Equal(Fjordheim.Combat.CharacterBehaviour.MINING_ANIM_LENGHT, mining.Length);
        Assert.Contains(mining.Moments, m => m.Name == PlayerController.MOMENT_MINE);
        foreach (var sword in new[] { "sword_1", "sword_2" })
        {
            var c = clips.FindClip(sword)!;
            Assert.Equal(Fjordheim.Combat.CharacterBehaviour.SWORD_ATTACK_ANIM_LENGHT, c.Length);
            Assert.Contains(c.Moments, m => m.Name == PlayerController.MOMENT_SWORD);
        }
    }

    /// <summary>
    /// The file holds just the field under test. The first case fails because 3 * 5 * 3 is 45, not
    /// 30.
    /// </summary>
    [Theory]
    [InlineData("\"stackSize\": [3, 5, 3]", "stackSize")]
    [InlineData("\"stoneMaterials\": [\"grey\"]", "stoneMaterials[0]")]
    [InlineData("\"mine\": { \"pieces\": 4, \"spawnInterval\": 60, \"rockRadius\": 1 }", "mine.pieces")]
    [InlineData("\"movementSpeed\": 0", "movementSpeed")]
    public void a_broken_tuning_file_names_the_field(string field, string named)
    {
        // A fresh name for each case keeps runs from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), "fjordheim-tuning-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "hero"));
        try
        {
            File.WriteAllText(Path.Combine(dir, HeroTuning.PATH), "{ " + field + " }");
            var e = Assert.Throws<ContentException>(() => HeroTuning.load(new ContentStore(dir)));
            Assert.Contains(named, e.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void the_mining_yard_builds_and_its_hero_fills_his_back_without_a_fault()
    {
        using var w = new HeroWorld();
        // Installed before the scene is registered and loaded, so that faults logged while it is
        // built are caught too.
        using var cap = CaptureLogSink.Install();
        w.runtime.Scenes.Register(HeroYardScene.SCENE_NAME, HeroYardScene.build);
        w.runtime.Scenes.LoadNow(HeroYardScene.SCENE_NAME);
        w.host.RunFor(4f);
        var hero = w.runtime.FindFirst<PlayerController>()!;
        Assert.True(w.inventory.stoneCount > 0);
        // How much is mined in four seconds is left open; the back must match the stock, up to 30.
        Assert.Equal((int)Math.Min(30, w.inventory.stoneCount), hero.backStack!.stackIndex);
        Assert.Empty(cap.Sink.Messages(LogLevel.Error));
        Assert.Empty(cap.Sink.Messages(LogLevel.Warning));
    }
}
