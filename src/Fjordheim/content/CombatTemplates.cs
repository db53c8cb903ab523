/*
 * Builds the health bar, the floating number and the blood splash from the looks in one data file.
 * CombatVisuals holds sizes and colour texts; CombatTemplates wraps a build method for each piece
 * in a Template, and the build method turns the looks into nodes and hands them to the component
 * on the root. Health bars take a further step, attachHealthBar, which instantiates a template
 * under its owner and stores the canvas there. BloodSplash animates the droplets that buildBlood
 * gave it.
 */
using System;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;

namespace Fjordheim.Content;

/// <summary>Look of the health bar, the floating numbers and the blood splash; loaded from "combat/combat_visuals.json".</summary>
public sealed class CombatVisuals
{
    public const string FILE = "combat/combat_visuals.json";

    public HealthBarLook healthBar = new();
    public FloatingTextLook floatingText = new();
    public BloodLook blood = new();

    /// <summary>
    /// Colours are kept as text and parsed when a build method runs, so a bad value is reported
    /// then and not while the file is loaded.
    /// </summary>
    public sealed class HealthBarLook
    {
        public float width = 1.2f;
        public float height = 0.14f;
        /// <summary>
        /// Not read by buildHealthBar: the caller of attachHealthBar passes the height, so owners
        /// of different size can share one template.
        /// </summary>
        public float heightAboveFeet = 2.6f;
        public string background = "#1E1E1E";
        public string innocentFill = "#58CC4C";
        public string villeinFill = "#D81F1A";
        public string villeinBackground = "#FFFFFF";
        public string trail = "#F4F1E8";
        public string textColor = "#FFFFFF";
        public float textSize = 0.28f;
    }

    public sealed class FloatingTextLook
    {
        public float textSize = 0.4f;
        public string outlineColor = "#000000";
        public string coinColor = "#F2C230";
        public string stoneColor = "#8C8E94";
        public string lifeColor = "#E0405A";
        public float spriteSize = 0.3f;
    }

    public sealed class BloodLook
    {
        public string color = "#A0141C";
        public float dropletSize = 0.14f;
        public int droplets = 5;
        public float spread = 0.45f;
    }

    public static CombatVisuals load(ContentStore store) => store.LoadJson<CombatVisuals>(FILE);

    /// <summary>A colour from the data; a bad one is a content fault that names the file and the value.</summary>
    public static Color color(string hex) =>
        Color.TryParseHex(hex, out var c) ? c : throw new ContentException(FILE, null, null, $"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA).");
}

/// <summary>Templates of the combat presentation pieces.</summary>
public static class CombatTemplates
{
    /// <summary>
    /// The bar above a fighter. With <paramref name="showNumber"/> false the number
    /// starts switched off, which keeps an enemy's bar hidden until it is hit.
    /// </summary>
    public static Template healthBar(Runtime runtime, CombatVisuals visuals, bool showNumber) =>
        new(runtime, showNumber ? "HealthBar" : "HealthBarHidden", () => buildHealthBar(visuals.healthBar, showNumber));

    public static Template floatingText(Runtime runtime, CombatVisuals visuals) =>
        new(runtime, "FloatingText", () => buildFloatingText(visuals.floatingText));

    public static Template bloodSplash(Runtime runtime, CombatVisuals visuals) =>
        new(runtime, "BloodSplash", () => buildBlood(visuals.blood));

    /// <summary>Puts a bar from <paramref name="template"/> above <paramref name="owner"/> and hands it over.</summary>
    public static HealthBarCanvas attachHealthBar(AttackableObject owner, Template template, float heightAboveFeet)
    {
        var bar = SceneObject.Instantiate(template, owner.Node);
        // The position is local to the owner, so the bar follows it and also takes part in its
        // scaling.
        bar.Node.LocalPosition = new Vector3(0f, heightAboveFeet, 0f);
        // A Template can hold any object, so the wrong one is noticed only here, by the missing
        // component; the owner's field is left untouched in that case.
        var canvas = bar.GetComponent<HealthBarCanvas>() ?? throw new InvalidOperationException($"[CombatTemplates::attachHealthBar] Template '{template.Name}' has no health bar.");
        owner.healthBarCanvas = canvas;
        return canvas;
    }

    private static SceneObject buildHealthBar(CombatVisuals.HealthBarLook look, bool showNumber)
    {
        var root = new SceneObject("HealthBar");
        var canvas = root.AddComponent<HealthBarCanvas>();
        // The canvas receives the colours of both sides, while the images below start in the
        // innocent pair.
        canvas.innocentFillColor = CombatVisuals.color(look.innocentFill);
        canvas.innocentBackgroundColor = CombatVisuals.color(look.background);
        canvas.redFillColor = CombatVisuals.color(look.villeinFill);
        canvas.redBackgroundColor = CombatVisuals.color(look.villeinBackground);

        // The bar faces away from the camera after it turns, so nearer layers sit at smaller z.
        canvas.backgroundImage = barImage(root, "Background", look, canvas.innocentBackgroundColor, 0f, 1.12f);
        // The boxes are 0.02 thick and step by 0.01, which puts their near faces at -0.01, -0.02
        // and -0.03; with equal z they would flicker through each other. The background's padding
        // of 1.12 makes it 1.344 wide against 1.2, a rim of 0.072 at each end.
        canvas.whiteFilledImage = barImage(root, "Trail", look, CombatVisuals.color(look.trail), -0.01f, 1f);
        canvas.filledImage = barImage(root, "Fill", look, canvas.innocentFillColor, -0.02f, 1f);

        var label = new SceneObject("HealthText");
        label.Node.SetParent(root.Node, false);
        // Scales with the bar: a height of 0.14 puts the number 0.266 above the bar's centre.
        label.Node.LocalPosition = new Vector3(0f, look.height * 1.9f, 0f);
        var text = label.AddComponent<Text3D>();
        text.Size = look.textSize;
        text.Color = CombatVisuals.color(look.textColor);
        canvas.healthText = text;
        if (!showNumber) label.SetActive(false);
        return root;
    }

    private static BarImage barImage(SceneObject root, string name, CombatVisuals.HealthBarLook look, Color color, float z, float padding)
    {
        var o = new SceneObject(name);
        o.Node.SetParent(root.Node, false);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Box;
        renderer.Color = color;
        o.Node.LocalScale = new Vector3(look.width * padding, look.height * padding, 0.02f);
        o.Node.LocalPosition = new Vector3(0f, 0f, z);
        var image = o.AddComponent<BarImage>();
        // Must match the x scale set above, since it tells BarImage how wide the box is when full.
        image.width = look.width * padding;
        return image;
    }

    private static SceneObject buildFloatingText(CombatVisuals.FloatingTextLook look)
    {
        var root = new SceneObject("FloatingText");
        var floating = root.AddComponent<FloatingText>();

        var outline = new SceneObject("Outline");
        outline.Node.SetParent(root.Node, false);
        var outlineText = outline.AddComponent<Text3D>();
        outlineText.Size = look.textSize;
        outlineText.MinScreenHeight = Text3D.ReadableScreenHeight;
        outlineText.Color = CombatVisuals.color(look.outlineColor);
        outlineText.Outline = false;
        // This text is a copy shifted right and down that acts as a shadow for the main one, which
        // is why its own outline is off. Both use the same size and minimum height so that they
        // stay matched at a distance.
        outlineText.Offset = new Vector3(0.03f, -0.03f, 0f);
        floating.outlineText = outlineText;

        var main = new SceneObject("Text");
        main.Node.SetParent(root.Node, false);
        var mainText = main.AddComponent<Text3D>();
        mainText.Size = look.textSize;
        mainText.MinScreenHeight = Text3D.ReadableScreenHeight;
        floating.mainText = mainText;

        // The three sprites share one place left of the text and start switched off, so showing
        // more than one would make them overlap.
        floating.coinSprite = sprite(root, "Coin", PrimitiveShape.Cylinder, CombatVisuals.color(look.coinColor), look.spriteSize);
        floating.stoneSprite = sprite(root, "Stone", PrimitiveShape.Box, CombatVisuals.color(look.stoneColor), look.spriteSize);
        floating.lifeSprite = sprite(root, "Life", PrimitiveShape.Sphere, CombatVisuals.color(look.lifeColor), look.spriteSize);
        return root;
    }

    private static SceneObject sprite(SceneObject root, string name, PrimitiveShape shape, Color color, float size)
    {
        var o = new SceneObject(name);
        o.Node.SetParent(root.Node, false);
        o.Node.LocalPosition = new Vector3(-0.6f, 0f, 0f);
        // A cylinder is flattened along its axis into a coin, 0.3 across and 0.06 thick, then
        // tipped by 90 degrees so that its round face points along z.
        o.Node.LocalScale = new Vector3(size, shape == PrimitiveShape.Cylinder ? size * 0.2f : size, size);
        if (shape == PrimitiveShape.Cylinder) o.Node.LocalRotation = EulerMath.FromEuler(new Vector3(90f, 0f, 0f));
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        o.SetActive(false);
        return o;
    }

    private static SceneObject buildBlood(CombatVisuals.BloodLook look)
    {
        var root = new SceneObject("BloodSplash");
        var splash = root.AddComponent<BloodSplash>();
        splash.spread = look.spread;
        var color = CombatVisuals.color(look.color);
        // Keeps the count within 1..32 whatever the data says: 0 gives one droplet and 100 gives
        // 32.
        int count = Math.Clamp(look.droplets, 1, 32);
        splash.droplets = new SceneNode[count];
        for (int i = 0; i < count; i++)
        {
            var drop = new SceneObject("Droplet");
            drop.Node.SetParent(root.Node, false);
            drop.Node.LocalScale = new Vector3(look.dropletSize);
            var renderer = drop.AddComponent<MeshRenderer>();
            renderer.Shape = PrimitiveShape.Sphere;
            renderer.Color = color;
            splash.droplets[i] = drop.Node;
        }
        return root;
    }
}

/// <summary>Droplets that burst outwards, drop and shrink; the pool removes the splash after a second.</summary>
public sealed class BloodSplash : Component
{
    public SceneNode[] droplets = Array.Empty<SceneNode>();
    public float spread = 0.45f;

    protected override void OnStart()
    {
        var random = Runtime.Random;
        foreach (var drop in droplets)
        {
            if (drop is null) continue;
            var dir = random.InsideUnitSphere();
            // The direction lies within a unit sphere. With a spread of 0.45 the sideways reach is
            // up to 0.45, and y ends between -0.825 and -0.375, so a droplet finishes below its
            // start even when thrown upwards.
            var target = new Vector3(dir.X * spread, dir.Y * spread * 0.5f - 0.6f, dir.Z * spread);
            drop.TweenLocalMove(target, 0.8f).SetEase(Ease.OutQuad);
            // Shrinking outlasts the move by 0.1, so a droplet vanishes where it landed. Both
            // tweens end before the splash is removed.
            drop.TweenScale(0f, 0.9f).SetEase(Ease.InQuad);
        }
    }
}
