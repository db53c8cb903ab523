/*
 * Builds the ordinary home village, then adds a component that dims its light and four torches to
 * be seen against it. The dimming waits for OnStart, while the torches are placed during the
 * build. Each torch is made of primitives with a flickering point light at its flame.
 */
using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using TovikLib;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// The home village at dusk with torches along the path, each wobbling: for
/// looking at the point lights and their flicker ("--scene _DuskProbe").
/// </summary>
public static class DuskProbeScene
{
    public const string SCENE_NAME = "_DuskProbe";

    /// <summary>
    /// Two pairs, 2.2 to either side of x = 0, at ground level.
    /// </summary>
    public static readonly Vector3[] TORCHES =
    {
        new(-2.2f, 0f, -8f), new(2.2f, 0f, -8f), new(-2.2f, 0f, -1f), new(2.2f, 0f, -1f),
    };

    public static void register(Runtime runtime) => runtime.Scenes.Register(SCENE_NAME, build);

    public static void build(Scene scene)
    {
        HomeSceneBuilder.build(scene);
        new SceneObject("Dusk").AddComponent<Dusk>();
        foreach (var at in TORCHES) torch(at);
    }

    /// <summary>Turns the village's day into dusk once the scene is up (its sun is not findable while it is built).</summary>
    private sealed class Dusk : Component
    {
        protected override void OnStart()
        {
            // Changes the village's own sun rather than adding a second light; if none is found,
            // this step is skipped.
            if (Runtime.FindFirst<DirectionalLight>() is { } sun)
            {
                sun.Color = new Color(1f, 0.55f, 0.35f);
                sun.Intensity = 0.35f;
                // Ambient light is lowered too, since it would otherwise wash out the torches'
                // glow.
                sun.Ambient = 0.2f;
            }
            if (Runtime.FindFirst<SkySettings>() is { } sky)
            {
                sky.Top = new Color(0.1f, 0.12f, 0.3f);
                sky.Horizon = new Color(0.7f, 0.4f, 0.36f);
                sky.FogColor = new Color(0.3f, 0.25f, 0.32f);
            }
        }
    }

    private static void torch(Vector3 at)
    {
        var root = node("Torch", null, at);
        part("Pole", root.Node, PrimitiveShape.Cylinder, new Color(0.35f, 0.22f, 0.12f), new Vector3(0f, 0.9f, 0f), new Vector3(0.14f, 1.8f, 0.14f), shadow: true);
        part("Bowl", root.Node, PrimitiveShape.Cylinder, new Color(0.25f, 0.25f, 0.27f), new Vector3(0f, 1.85f, 0f), new Vector3(0.36f, 0.14f, 0.36f));
        part("Flame", root.Node, PrimitiveShape.Cone, new Color(1f, 0.72f, 0.25f), new Vector3(0f, 2.15f, 0f), new Vector3(0.3f, 0.5f, 0.3f));
        // The flame reaches from 1.9 to 2.4, so the light sits inside its upper part.
        var glow = node("Glow", root.Node, new Vector3(0f, 2.3f, 0f));
        var light = glow.AddComponent<PointLight>();
        light.Color = new Color(1f, 0.62f, 0.3f);
        light.Intensity = 1.6f;
        light.Range = 6f;
        // Placed on the same object as the light it is meant to make waver.
        var flicker = glow.AddComponent<LightFlicker2>();
        flicker.amountIntensity = 0.5f;
    }
}
