using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.FrameBench;

/// <summary>The fixed scenes the harness can time, by name.</summary>
public static class BenchScenes
{
    public static readonly Dictionary<string, Action<Scene>> All = new(StringComparer.Ordinal)
    {
        ["objects1000"] = scene =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var o = new SceneObject("spinner" + i);
                o.Node.Position = new Vector3(i % 32, 0, i / 32);
                o.AddComponent<Spinner>();
            }
        },
    };

    /// <summary>A component with an every-frame hook that does a little real work.</summary>
    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void OnUpdate()
        {
            _angle += 90f * Fjordheim.Engine.Core.Time.Delta;
            Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
        }
    }
}
