using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Desktop;

/// <summary>Scenes the host itself offers for checking and measuring the renderer.</summary>
public static class DesktopScenes
{
    /// <summary>A fixed camera and three coloured markers at known places: the smoke test compares where they land on screen with the camera's own projection.</summary>
    public const string RenderProbe = "_RenderProbe";

    public static readonly Vector3 ProbeCameraPosition = new(2f, 3f, -4f);
    public static readonly Vector3 ProbeCameraEuler = new(15f, 20f, 0f);
    public const float ProbeFieldOfView = 60f;

    /// <summary>Marker colours and where they sit in the camera's frame (right, up, forward).</summary>
    public static readonly (Color Color, Vector3 Local)[] ProbeMarkers =
    [
        (new Color(1f, 0f, 0f), new Vector3(2.5f, 0f, 12f)),
        (new Color(0f, 0f, 1f), new Vector3(-1.5f, 3f, 12f)),
        (new Color(0f, 1f, 0f), new Vector3(-1.2f, -3f, 10f)),
    ];

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(RenderProbe, BuildProbe);
    }

    public static Vector3 ProbeMarkerWorld(int index)
    {
        var rot = EulerMath.FromEuler(ProbeCameraEuler);
        var l = ProbeMarkers[index].Local;
        return ProbeCameraPosition + Vector3.Transform(Vector3.UnitX, rot) * l.X + Vector3.Transform(Vector3.UnitY, rot) * l.Y + Vector3.Transform(Vector3.UnitZ, rot) * l.Z;
    }

    private static void BuildProbe(Scene scene)
    {
        var cam = new SceneObject("Probe Camera") { Tag = Tags.MainCamera };
        cam.Node.Position = ProbeCameraPosition;
        cam.Node.EulerAngles = ProbeCameraEuler;
        cam.AddComponent<Camera>().FieldOfView = ProbeFieldOfView;
        var sky = new SceneObject("Probe Sky").AddComponent<SkySettings>();
        sky.Top = sky.Horizon = new Color(0.2f, 0.2f, 0.2f);
        sky.FogDensity = 0f;
        var sun = new SceneObject("Probe Sun");
        sun.Node.EulerAngles = ProbeCameraEuler; // lit from the camera, so every marker shows its full colour
        var light = sun.AddComponent<DirectionalLight>();
        light.Ambient = 1f;
        for (int i = 0; i < ProbeMarkers.Length; i++)
        {
            var m = new SceneObject("Marker" + i);
            m.Node.Position = ProbeMarkerWorld(i);
            m.Node.LocalScale = new Vector3(1.2f);
            var r = m.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Sphere;
            r.Color = ProbeMarkers[i].Color;
        }
    }

    /// <summary>Adds a grid of boxes around the origin of the active scene, for measuring the renderer.</summary>
    public static void AddBenchBoxes(Runtime runtime, int count)
    {
        if (count <= 0) return;
        runtime.Construct(() =>
        {
            int side = (int)MathF.Ceiling(MathF.Sqrt(count));
            for (int i = 0; i < count; i++)
            {
                var o = new SceneObject("BenchBox");
                float x = (i % side - side / 2f) * 1.6f, z = (i / side) * 1.6f + 3f;
                o.Node.Position = new Vector3(x, 0.4f, z);
                o.Node.LocalScale = new Vector3(0.8f);
                o.Node.EulerAngles = new Vector3(0f, i * 17 % 90, 0f);
                var r = o.AddComponent<MeshRenderer>();
                r.Shape = PrimitiveShape.Box;
                r.Color = Color.FromBytes((byte)(120 + i * 37 % 120), (byte)(90 + i * 53 % 100), (byte)(60 + i * 29 % 80));
                r.CastsBlobShadow = i % 4 == 0;
            }
            return 0;
        });
    }
}
