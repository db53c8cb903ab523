using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Raylib_cs;
using System.Numerics;
using Camera = Fjordheim.Engine.Rendering.Camera;
using EColor = Fjordheim.Engine.Rendering.Color;

namespace Fjordheim.Desktop.Rendering;

/// <summary>
/// The presentation's share of the scene renderer: posed figures and particle
/// bursts join the batched primitives, the interface is painted over the view.
/// </summary>
internal sealed partial class SceneRenderer
{
    private readonly List<PosedFigure> _figures = new();
    private readonly List<ParticleBurst> _bursts = new();
    private Matrix4x4[] _partMatrices = new Matrix4x4[32];
    private InterfacePainter? _interface;
    private Func<string, float, float>? _textWidth;
    private readonly System.Diagnostics.Stopwatch _presentationWatch = new();

    /// <summary>Time spent posing figures and gathering particles, per frame.</summary>
    public FrameStats FigureStats { get; } = new();
    /// <summary>Time spent laying out and painting the interface (until its batch is handed to the driver), per frame.</summary>
    public FrameStats InterfaceStats { get; } = new();

    /// <summary>Interface items painted in the last frame (for the statistics).</summary>
    public int LastInterfaceItems => _interface?.LastItemCount ?? 0;

    private void ClearPresentation()
    {
        _figures.Clear();
        _bursts.Clear();
    }

    /// <summary>A mesh renderer that only lends a figure its colour and fade draws nothing itself.</summary>
    private static bool IsFigureSkin(ListView<Component> comps, MeshRenderer r)
    {
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is PosedFigure f && ReferenceEquals(f.ColorSource, r)) return true;
        return false;
    }

    private void CollectPresentation()
    {
        _presentationWatch.Restart();
        foreach (var f in _figures) AddFigure(f);
        foreach (var b in _bursts) AddBurst(b);
        FigureStats.Add(_presentationWatch.Elapsed.TotalMilliseconds);
    }

    private void AddFigure(PosedFigure f)
    {
        float alpha = f.Alpha;
        if (alpha <= 0.002f) return;
        f.UpdatePose();
        var parts = f.Rig.Parts;
        if (_partMatrices.Length < parts.Count) _partMatrices = new Matrix4x4[parts.Count * 2];
        f.GetPartMatrices(_partMatrices);
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!f.IsSlotVisible(part.Slot)) continue;
            AddPrimitive(part.Shape, _partMatrices[i], f.ColorOf(part));
        }
        var root = f.Node.LocalToWorld;
        AddShadow(Matrix4x4.CreateScale(0.75f) * Matrix4x4.CreateTranslation(root.Translation), 1f, alpha);
    }

    private void AddBurst(ParticleBurst b)
    {
        var s = b.Settings;
        var shape = s.Look switch
        {
            ParticleLook.Cube => PrimitiveShape.Box,
            ParticleLook.Beam => PrimitiveShape.Cylinder,
            _ => PrimitiveShape.Sphere,
        };
        foreach (ref readonly var p in b.Particles)
        {
            var color = b.ColorOf(p);
            if (color.A <= 0.01f) continue;
            float size = b.SizeOf(p);
            if (size <= 0.001f) continue;
            var pos = b.WorldPositionOf(p);
            Matrix4x4 model = s.Look switch
            {
                ParticleLook.Cube => Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromAxisAngle(p.SpinAxis, p.Spin * MathF.PI / 180f) * Matrix4x4.CreateTranslation(pos),
                // A beam stands on its emitter and reaches up by its stretched height.
                ParticleLook.Beam => Matrix4x4.CreateScale(size * s.Stretch) * Matrix4x4.CreateTranslation(pos + new Vector3(0, size * s.Stretch.Y * 0.5f, 0)),
                _ => Matrix4x4.CreateScale(size * s.Stretch) * Matrix4x4.CreateTranslation(pos),
            };
            AddPrimitive(shape, model, color);
        }
    }

    /// <summary>
    /// See-through things blended into the view lower its alpha as well; the view
    /// is made fully opaque again so neither the window copy (the bars would shine
    /// through) nor a saved screenshot (holes) shows it.
    /// </summary>
    public static void MakeViewOpaque(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, true);
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void PaintInterface(Runtime runtime, Vector2 viewSize, Camera? camera)
    {
        _presentationWatch.Restart();
        _interface ??= new InterfacePainter(_text, DrawCameraView);
        // Wrapped labels break their lines by the font that draws them.
        var ui = UISystem.For(runtime);
        _textWidth ??= (text, px) => _text.Measure(text, px).X;
        if (ui.TextWidth != _textWidth) ui.TextWidth = _textWidth;
        _interface.Paint(runtime, viewSize, camera);
        Rlgl.DrawRenderBatchActive();
        InterfaceStats.Add(_presentationWatch.Elapsed.TotalMilliseconds);
    }
}
