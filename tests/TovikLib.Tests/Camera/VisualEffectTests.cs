/*
 * Tests visual effects that are created through a factory, placed on a canvas and played, then the
 * small shortcuts for changing widgets. The constructor builds a camera, a popup template and the
 * factory chain that selfPlay goes through to obtain an instance. CountingEffect records what
 * happened at the moment of playing, and the tests find the played instances and read the position
 * of their inner panel.
 */
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace TovikLib.Tests;

/// <summary>An effect that counts its plays.</summary>
public sealed class CountingEffect : VFXComponent
{
    public int plays;
    public string textAtPlay = "";
    public override void play()
    {
        plays++;
        // Read during the play call, so text set only afterwards would not be recorded. Inactive
        // labels count too, and an effect without a label records an empty text.
        textAtPlay = Object.GetComponentInChildren<TextLabel>(includeInactive: true)?.Text ?? "";
    }
}

public sealed class VisualEffectTests : WorldTest
{
    private readonly SceneObject _original;

    public VisualEffectTests()
    {
        runtime.Input.ViewSize = new Vector2(540, 960); // half the canvas reference: a canvas unit is half a pixel
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        // At distance 10, half of a 60 degree view is 10 × tan 30° ≈ 5.77 high and, at 540 by 960,
        // about 3.25 wide. The 1.6238 used for the world point is half of that width.
        cam.AddComponent<Camera>().FieldOfView = 60f;

        // Effect root, then its own "Canvas", then the panel that gets placed, holding a label.
        var template = new Template(runtime, "Popup", () =>
        {
            var root = new SceneObject("Popup");
            root.AddComponent<CountingEffect>()._entityType = VFXType.GuidelineMarker;
            var canvas = new SceneObject("Canvas");
            canvas.Node.SetParent(root.Node, keepWorldPose: false);
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var panel = new SceneObject("Panel");
            panel.Node.SetParent(canvas.Node, keepWorldPose: false);
            panel.AddComponent<RectTransform>();
            var label = new SceneObject("Label");
            label.Node.SetParent(panel.Node, keepWorldPose: false);
            label.AddComponent<TextLabel>();
            return root;
        });
        var holder = new SceneObject("VFXFactory");
        holder.AddComponent<VFXFactory>()._vfxData = new[] { new VFXFactoryEntity { type = VFXType.GuidelineMarker, template = template } };
        // Lookup takes two steps: the factory type picks this holder, then the effect type picks
        // the template in its data. Both entries must match the type set on the original below.
        FactoryProducer.instance._factories = new[] { new FactoryItem { type = FactoryType.VFX, factory = holder.Node } };

        _original = new SceneObject("PopupOriginal");
        _original.AddComponent<CountingEffect>()._entityType = VFXType.GuidelineMarker;
        // The original is inactive and has no canvas, so a panel can only be found on an instance
        // built from the template.
        _original.SetActive(false);
    }

    /// <summary>
    /// Finds the panel by the node names used in the template; renaming either there breaks this
    /// lookup.
    /// </summary>
    private static RectTransform panelOf(CountingEffect e) =>
        e.Object.Node.Find("Canvas")!.Find("Panel")!.Object.GetComponent<RectTransform>()!;

    [Fact]
    public void a_world_point_places_the_effect_where_it_shows_on_screen_in_canvas_units()
    {
        var effect = new SOVisualEffect { statusEffects = { _original } };
        var seen = new List<CountingEffect>();
        // 1.6238 units right at 10 ahead is a quarter of the view right of the middle: 135 px, 270 canvas units.
        effect.selfPlay(new Vector3(1.6238f, 0f, 10f), 1f, 1f, vfx => seen.Add((CountingEffect)vfx));

        var played = Assert.Single(seen);
        Assert.Equal(1, played.plays);
        var placed = panelOf(played).AnchoredPosition;
        Assert.Equal(270f, placed.X, 0);
        Assert.Equal(0f, placed.Y, 1);
        // Only the panel moves. A shifted canvas would add its own offset to the placement.
        Assert.Equal(Vector2.Zero, played.Object.Node.Find("Canvas")!.Object.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void a_text_effect_shows_its_text_before_it_plays_and_an_interface_point_is_used_as_it_is()
    {
        var effect = new TextVisualEffectSO { statusEffects = { _original } };
        // A two-part vector is taken as a canvas position and skips the camera projection; the
        // three-part one further down is a world point.
        effect.selfPlay("+250", new Vector2(-40f, 300f));
        var played = runtime.FindAll<CountingEffect>().Single(e => e.plays > 0);
        Assert.Equal("+250", played.textAtPlay);
        Assert.Equal(new Vector2(-40f, 300f), panelOf(played).AnchoredPosition);

        effect.selfPlay("MAX", new Vector3(0f, 0f, 10f));
        Assert.Contains(runtime.FindAll<CountingEffect>(), e => e.textAtPlay == "MAX");
    }

    [Fact]
    public void without_a_factory_nothing_plays_and_the_fault_is_named()
    {
        FactoryProducer.instance._factories = Array.Empty<FactoryItem>();
        // The factory list is empty, so no instance can be made; the failure must end in the
        // logged error, not in an exception.
        new SOVisualEffect { _factoryType = FactoryType.Entity, statusEffects = { _original } }.selfPlay(Vector2.Zero);
        Assert.Contains("[SOVisualEffect::selfPlay] VFX does not have VFXComponent! Add one.", errors);
        Assert.DoesNotContain(runtime.FindAll<CountingEffect>(), e => e.plays > 0);
    }
}

public sealed class WidgetShortcutTests : WorldTest
{
    [Fact]
    public void alpha_changes_only_the_opacity_of_images_and_texts()
    {
        var image = new SceneObject("Icon").AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.setAlpha(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);

        var text = new SceneObject("Label").AddComponent<TextLabel>();
        text.Color = new Color(1f, 0.5f, 0f, 0.1f);
        text.setAlpha(1f);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), text.Color);
    }

    [Fact]
    public void coordinate_setters_return_the_previous_world_coordinate_and_scale_is_uniform()
    {
        var parent = new SceneObject("Panel");
        parent.Node.Position = new Vector3(100f, 50f, 0f);
        var rect = new SceneObject("Button").AddComponent<RectTransform>();
        // The local position is kept under the new parent, so the button starts at world (110, 70,
        // 0), the values the first setters return.
        rect.Node.SetParent(parent.Node, keepWorldPose: false);
        rect.Node.LocalPosition = new Vector3(10f, 20f, 0f);

        Assert.Equal(110f, rect.setX(300f));
        Assert.Equal(300f, rect.setX(-5f));
        Assert.Equal(70f, rect.setY(0f));
        Assert.Equal(0f, rect.setZ(7f));
        Assert.Equal(new Vector3(-5f, 0f, 7f), rect.Node.Position);
        // The setters work in world space, so the local values follow by subtracting the parent's
        // (100, 50, 0): -5 - 100 = -105.
        Assert.Equal(new Vector3(-105f, -50f, 7f), rect.Node.LocalPosition);

        rect.setScale(1.5f);
        Assert.Equal(new Vector3(1.5f), rect.Node.LocalScale);
    }
}
