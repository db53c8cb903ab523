using System.Numerics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using Fjordheim.UI;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Periphery;

/// <summary>
/// Starts the guided start of a brand-new village, or picks it up at the step
/// reached when the game was closed halfway through it.
/// </summary>
/// <remarks>
/// It decides while the scene is being built, before the village generator's
/// first frame: the generator marks the first building as discovered at the end
/// of that frame, and a tutorial that looked later would never show.
/// </remarks>
public sealed class TutorialManager : Component
{
    public const float ZONE_HEIGHT = 2f;
    public const float LABEL_HEIGHT = 3.3f;

    public TutorialContent? _tutorialTemplate;
    public Vector3 _playerTutorialPosition;

    /// <summary>The tutorial made for this scene, or null when the village needs none.</summary>
    public TutorialController? tutorial { get; private set; }

    /// <summary>Looks at the village's record now and lays out the tutorial when it is due.</summary>
    public TutorialController? begin(InventorySO inventory, SceneObject? hero)
    {
        if (_tutorialTemplate is null || _tutorialTemplate.steps.Count == 0) return null;
        var prefs = Runtime.Services.KeyValues;
        int from;
        if (inventory.nextBuildingIdToDiscover == 0)
        {
            from = 0;
            if (hero is not null) hero.Node.Position = _playerTutorialPosition;
        }
        else if (prefs.HasKey(TutorialController.PROGRESS_KEY))
            from = System.Math.Clamp(prefs.GetInt(TutorialController.PROGRESS_KEY), 0, _tutorialTemplate.steps.Count);
        else return null;
        if (from >= _tutorialTemplate.steps.Count)
        {
            prefs.DeleteKey(TutorialController.PROGRESS_KEY);
            return null;
        }
        tutorial = build(_tutorialTemplate);
        tutorial.stepIndex = from;
        return tutorial;
    }

    /// <summary>The tutorial object: one step each with its ring on the ground, a marker, its words and its zone.</summary>
    public static TutorialController build(TutorialContent content)
    {
        var root = new SceneObject("Tutorial");
        var controller = root.AddComponent<TutorialController>();
        var ringColour = new Color(1f, 0.86f, 0.3f);
        for (int i = 0; i < content.steps.Count; i++)
        {
            var s = content.steps[i];
            var step = node("Step" + i, root.Node, s.zoneCentre);
            part("StepRing", step.Node, PrimitiveShape.Cylinder, ringColour, new Vector3(0f, 0.03f, 0f), new Vector3(s.radius * 2f, 0.02f, s.radius * 2f));
            part("StepFloor", step.Node, PrimitiveShape.Cylinder, new Color(0.2f, 0.32f, 0.22f), new Vector3(0f, 0.04f, 0f), new Vector3(s.radius * 1.7f, 0.02f, s.radius * 1.7f));
            part("StepMarker", step.Node, PrimitiveShape.Cone, ringColour, new Vector3(0f, LABEL_HEIGHT - 0.9f, 0f), new Vector3(0.5f, 0.7f, 0.5f), euler: new Vector3(180f, 0f, 0f));
            var label = node("Words", step.Node, new Vector3(0f, LABEL_HEIGHT, 0f)).AddComponent<Text3D>();
            label.Text = Texts.get(s.text);
            label.Size = 0.5f;
            label.MinScreenHeight = Text3D.ReadableScreenHeight;
            label.Color = Color.White;

            var zone = node("Zone", step.Node, new Vector3(0f, ZONE_HEIGHT / 2f, 0f));
            var volume = zone.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(s.radius * 2f, ZONE_HEIGHT, s.radius * 2f);
            zone.AddComponent<TutorialText>();

            step.SetActive(false);
            controller.tutorialSteps.Add(step);
        }
        return controller;
    }

    public static TutorialManager create(TutorialContent content)
    {
        var manager = new SceneObject("TutorialManager").AddComponent<TutorialManager>();
        manager._tutorialTemplate = content;
        manager._playerTutorialPosition = content.playerPosition;
        return manager;
    }
}
