using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Engine.Rendering;

namespace Fjordheim.Tests.Village;

/// <summary>The hero walked behind a tree in the home village: the tree lets him be seen.</summary>
public class SeeThroughScenarioTests
{
    private static readonly Vector3 PINE = new(18f, 0f, -3f);

    private static List<MeshRenderer> renderers(Fjordheim.Engine.Scenes.SceneObject o)
    {
        var list = new List<MeshRenderer>();
        o.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void A_tree_between_camera_and_hero_turns_see_through_and_back()
    {
        using var w = new VillageWorld();
        var pine = w.runtime.FindAll<SeeThrough>().OrderBy(s => Vector3.Distance(s.Node.Position, PINE)).First();
        Assert.Equal("Pine", pine.Name);
        var crown = renderers(pine.Object).First(r => r.Name == "Crown");
        Assert.Equal(1f, crown.EffectiveAlpha);

        // Out past the rocks, then round behind the tree as the camera sees it.
        w.walkTo(new Vector3(0f, 0f, -5f));
        w.walkTo(new Vector3(18f, 0f, -6f));
        Assert.Equal(1f, pine.Fade);
        w.walkTo(PINE + new Vector3(0f, 0f, 2.2f), mayStop: true);
        w.host.RunFor(0.5f);
        Assert.Equal(pine.HiddenAlpha, pine.Fade, 3);
        Assert.True(crown.EffectiveAlpha < 0.5f, $"crown alpha {crown.EffectiveAlpha}");
        // Only what hides him fades: the next tree along stays solid, and so does the hero.
        Assert.All(w.runtime.FindAll<SeeThrough>().Where(s => s != pine && Vector3.Distance(s.Node.Position, PINE) > 8f), s => Assert.Equal(1f, s.Fade));
        Assert.All(renderers(w.hero.Object), r => Assert.Equal(1f, r.ViewFade));

        w.walkTo(PINE + new Vector3(-4f, 0f, 2.2f));
        w.host.RunFor(0.5f);
        Assert.Equal(1f, pine.Fade);
        Assert.Equal(1f, crown.EffectiveAlpha);
    }
}
