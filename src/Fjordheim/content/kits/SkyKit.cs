/*
 * Turns a layout's sky values into one sun object that carries the light with its ambient level
 * and the sky settings, looking up the gradient's two colours by name in the palette.
 */
using System.Numerics;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Village;

namespace Fjordheim.Content;

/// <summary>The sun, its ambient light and the sky's gradient and fog, from a layout's "sky" block.</summary>
public static class SkyKit
{
    public static DirectionalLight build(VillageContent.Sky sky, Palette palette)
    {
        var sun = new SceneObject("Sun");
        sun.Node.Rotation = EulerMath.FromEuler(new Vector3(sky.sunPitch, sky.sunYaw, 0f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Ambient = sky.ambient;
        // Sits on the sun's own object, so destroying the sun takes gradient and fog with it.
        var settings = sun.AddComponent<SkySettings>();
        settings.Top = palette[sky.top];
        settings.Horizon = palette[sky.horizon];
        settings.FogStart = sky.fogStart;
        settings.FogEnd = sky.fogEnd;
        settings.FogDensity = sky.fogDensity;
        return light;
    }
}
