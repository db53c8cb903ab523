/*
 * Measures the per-frame presentation work for a crowd of animated figures with bars above them.
 * Setup places a camera and the figures, sets their animation state and runs the scene for a while
 * before timing starts. The benchmarks then time a whole step, the posing of the figures, and the
 * building of the UI draw list through that camera.
 */
using BenchmarkDotNet.Attributes;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using System.Numerics;

namespace Fjordheim.Bench;

/// <summary>
/// What the renderer asks of the engine each frame for a crowd: 100 posed
/// figures (pose from the controller, one matrix per part) and the draw list of
/// their 100 world-space bars.
/// </summary>
[MemoryDiagnoser]
public class PresentationBenchmarks
{
    private Runtime _runtime = null!;
    private readonly List<PosedFigure> _figures = new();
    private readonly List<UIDrawItem> _items = new();
    /// <summary>
    /// One scratch buffer reused for each figure in turn, so the pose timing includes no array
    /// allocation; each figure overwrites the last one's matrices.
    /// </summary>
    private readonly Matrix4x4[] _parts = new Matrix4x4[64];
    private Camera _camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 7 });
        _runtime.Input.ViewSize = new Vector2(540, 960);
        var data = Fjordheim.Content.GameContent.shipped.heroAnimation;
        var cam = new SceneObject(_runtime, "cam") { Tag = Tags.MainCamera };
        cam.Node.Position = new Vector3(0, 14, -14);
        cam.Node.LookAt(new Vector3(0, 0, 6));
        _camera = cam.AddComponent<Camera>();
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject(_runtime, "figure" + i);
            // Lays the figures out ten to a row, 1.5 apart: figure 37 stands at x = 7 * 1.5 - 7 =
            // 3.5 and z = 3 * 1.5 = 4.5.
            o.Node.Position = new Vector3(i % 10 * 1.5f - 7f, 0, i / 10 * 1.5f);
            var ctl = o.AddComponent<AnimationController>();
            ctl.Data = data;
            ctl.SetTrigger("running");
            ctl.SetBool("mining", i % 2 == 0);
            ctl.SetLayerWeight(1, i % 2 == 0 ? 1f : 0f);
            _figures.Add(o.AddComponent<PosedFigure>());
            var bar = UIBuilder.WorldBar(o.Node, 2.3f, new Color(0.85f, 0.15f, 0.15f));
            // Fill runs from 0.1 to 1.0 across a row, so the bars aren't alike: figure 37 gets 0.8
            // and the label 370.
            bar.Fill.FillAmount = (i % 10 + 1) / 10f;
            bar.Label!.Text = (i * 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // Advances two simulated seconds, so the timed frames don't include the scene's first
        // steps.
        for (int i = 0; i < 120; i++) _runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void StepOneFrame() => _runtime.Step(1f / 60f);

    [Benchmark]
    public int PoseHundredFigures()
    {
        int n = 0;
        foreach (var f in _figures)
        {
            f.UpdatePose();
            f.GetPartMatrices(_parts);
            n += f.Rig.Parts.Count;
        }
        _runtime.Step(1f / 60f); // a new frame, so the next poses are computed again
        return n;
    }

    [Benchmark]
    public int DrawListOfHundredBars()
    {
        UISystem.For(_runtime).BuildDrawList(new Vector2(540, 960), _camera, _items);
        return _items.Count;
    }
}
