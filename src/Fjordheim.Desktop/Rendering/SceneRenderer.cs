/*
 * Turns the scene tree into one picture per Render call. Collect empties the per-frame lists and
 * walks the scenes, sorting components into batches and noting the light, sky and cameras; Render
 * then picks a camera, paints the sky and hands the batches to Draw3D, which takes the lit path
 * or, without a working shader, the plain one. Labels, screen texts and the interface follow on
 * top. The lists and _cameraPos are shared state that is valid only after Collect and the camera
 * choice of the same frame.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Raylib_cs;
using System.Numerics;
using Camera = Fjordheim.Engine.Rendering.Camera;
using EColor = Fjordheim.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Fjordheim.Desktop.Rendering;

/// <summary>
/// Draws the loaded scenes from the main camera into the current render
/// target: sky gradient, lit primitives batched per shape, blob shadows,
/// see-through objects back to front, then world labels and screen text.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// Meshes and batches are stored by position in this array but looked up by the enum's number,
    /// so the enum values must run from 0 without gaps.
    /// </summary>
    private static readonly PrimitiveShape[] Shapes = Enum.GetValues<PrimitiveShape>();
    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.45f, -0.75f, 0.5f));

    private readonly GpuMesh[] _meshes;
    private readonly InstanceList[] _opaque;
    private readonly InstanceList _shadows = new();
    private readonly InstanceList _transparent = new();
    /// <summary>
    /// Holds one run of same-shaped see-through objects, copied together so that a single instanced
    /// draw can read them in a row.
    /// </summary>
    private readonly InstanceList _scratch = new();
    /// <summary>
    /// Entry i is the shape of item i in _transparent. This array and the two sorting arrays below
    /// must keep the same length, as only this one's length is checked before they grow.
    /// </summary>
    private PrimitiveShape[] _transparentShapes = new PrimitiveShape[64];
    private float[] _transparentKeys = new float[64];
    private int[] _transparentOrder = new int[64];
    private readonly List<Text3D> _labels = new();
    private readonly List<ScreenText> _screenTexts = new();
    private readonly TextDrawer _text;
    private readonly Shader _shader;
    private readonly bool _shaderOk;
    /// <summary>
    /// Loaded only when the lighting shader is not in use; the plain drawing methods overwrite its
    /// colour before each draw.
    /// </summary>
    private Material _fallbackMaterial;
    private readonly int _locViewProj, _locCamera, _locLightDir, _locLightColor, _locAmbient, _locSky, _locGround, _locFogColor, _locFog, _locMode;
    private DirectionalLight? _light;
    private SkySettings? _sky;
    private Vector3 _cameraPos;
    private Camera? _taggedCamera, _firstCamera;

    public SceneRenderer(TextDrawer text, bool allowShader = true)
    {
        _text = text;
        if (allowShader)
        {
            _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
            // raylib hands back its default shader when compiling fails, so a valid id alone
            // proves nothing. The instance matrix must also sit at the attribute location the mesh
            // code expects.
            _shaderOk = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault()
                && Raylib.GetShaderLocationAttrib(_shader, "instanceModel") == LitShader.InstanceModelLocation;
            // The default shader belongs to raylib and must not be unloaded here; only a shader of
            // our own that failed the checks is.
            if (!_shaderOk && _shader.Id != Rlgl.GetShaderIdDefault() && _shader.Id != 0) Raylib.UnloadShader(_shader);
        }
        if (_shaderOk)
        {
            // A uniform the driver has dropped gives -1, which the Set helpers skip.
            _locViewProj = Raylib.GetShaderLocation(_shader, "viewProj");
            _locCamera = Raylib.GetShaderLocation(_shader, "cameraPos");
            _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
            _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
            _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
            _locSky = Raylib.GetShaderLocation(_shader, "skyColor");
            _locGround = Raylib.GetShaderLocation(_shader, "groundColor");
            _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
            _locFog = Raylib.GetShaderLocation(_shader, "fogParams");
            _locMode = Raylib.GetShaderLocation(_shader, "mode");
            FindPointLightUniforms();
        }
        else
        {
            // Old drivers without GLSL 330: flat colours through raylib's own shader, one draw per object.
            if (allowShader) Log.Warning("The lighting shader could not be compiled; drawing without lighting.");
            _fallbackMaterial = Raylib.LoadMaterialDefault();
        }
        _meshes = new GpuMesh[Shapes.Length];
        _opaque = new InstanceList[Shapes.Length];
        for (int i = 0; i < Shapes.Length; i++)
        {
            _meshes[i] = new GpuMesh(PrimitiveGeometry.Build(Shapes[i]), _shaderOk);
            _opaque[i] = new InstanceList();
        }
    }

    public bool HasLighting => _shaderOk;

    /// <summary>How many objects the last frame drew (for the frame statistics).</summary>
    public int LastDrawnObjects { get; private set; }

    /// <summary>
    /// Draws the view of the picture camera, or of <paramref name="cameraOverride"/> (screenshots of a chosen camera).
    /// With <paramref name="targets"/> the 3D goes into their scene target and is smoothed into the view before
    /// labels and interface are drawn, so text stays crisp.
    /// </summary>
    public void Render(Runtime runtime, Vector2 viewSize, Camera? cameraOverride = null, ViewTargets? targets = null)
    {
        // Has to come first: the camera, sky and light used below are found during this walk.
        Collect(runtime);
        var camera = cameraOverride ?? _taggedCamera ?? _firstCamera;
        var sky = SkyColors(camera, out var fogColor);
        _fogColor = fogColor;
        // Redirects drawing before the clear and the gradient, so that both land in the scene
        // target.
        targets?.BeginScene();
        var sceneSize = targets?.SceneSize ?? viewSize;
        int w = (int)sceneSize.X, h = (int)sceneSize.Y;
        Raylib.ClearBackground(ToRaylib(sky.Horizon));
        Raylib.DrawRectangleGradientV(0, 0, w, h, ToRaylib(sky.Top), ToRaylib(sky.Horizon));

        Matrix4x4 view, proj;
        if (camera is not null && camera.IsActiveAndEnabled)
        {
            view = ViewMath.View(camera);
            // The aspect comes from the view, not from the scene target, so the 3D picture agrees
            // with the labels, which are placed by viewSize.
            proj = ViewMath.Projection(camera, viewSize);
            _cameraPos = camera.Node.Position;
        }
        else
        {
            // No camera in the scene: look at the origin from behind and above, as the game's camera would.
            var pos = new Vector3(0f, 8f, -10f);
            var rot = EulerMath.LookRotation(-pos, Vector3.UnitY);
            view = ViewMath.View(pos, Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitZ, rot));
            // A 60 degree view from 0.3 to 500 units; the height is held to at least 1 so an empty
            // view cannot divide by zero.
            proj = ViewMath.Projection(60f, viewSize.X / MathF.Max(1f, viewSize.Y), 0.3f, 500f);
            _cameraPos = pos;
        }

        // The sky is still waiting in raylib's batch and must be drawn under the 2D matrices,
        // before Draw3D turns on depth testing.
        Rlgl.DrawRenderBatchActive();
        // A full-screen menu hides the world: its picture is left out (a second camera inside the menu still draws).
        bool hidden = Fjordheim.Engine.UI.UISystem.For(runtime).IsWorldHidden(viewSize, camera);
        if (!hidden)
        {
            Draw3D(view, proj, fogColor);
            DrawNavigation(runtime, view, proj);
        }
        // Runs even when the world is hidden, to close BeginScene and bring the sky into the view
        // before text is drawn.
        targets?.EndScene();
        if (!hidden) DrawLabels(camera, viewSize);
        DrawScreenTexts(viewSize);
        PaintInterface(runtime, viewSize, camera);
    }

    /// <summary>
    /// Without sky settings the colours come from the camera's background. The default background's
    /// red of 0.55 gives a horizon red of 0.55 + 0.45 * 0.35 = 0.7075, and the fog takes the same
    /// colour so that distant objects fade into the horizon.
    /// </summary>
    private (EColor Top, EColor Horizon) SkyColors(Camera? camera, out EColor fog)
    {
        if (_sky is not null)
        {
            fog = _sky.EffectiveFogColor;
            return (_sky.Top, _sky.Horizon);
        }
        var bg = camera?.Background ?? new EColor(0.55f, 0.75f, 0.95f);
        var horizon = EColor.Lerp(bg, EColor.White, 0.35f);
        fog = horizon;
        return (EColor.Lerp(bg, new EColor(0.15f, 0.3f, 0.6f), 0.3f), horizon);
    }

    // ------------------------------------------------------------------ gather

    private void Collect(Runtime runtime)
    {
        for (int i = 0; i < _opaque.Length; i++) _opaque[i].Clear();
        _shadows.Clear();
        _transparent.Clear();
        _labels.Clear();
        _screenTexts.Clear();
        _light = null;
        _pointLights.Clear();
        _combinedMeshes.Clear();
        _drawnAlone.Clear();
        _combinedWithGaps.Clear();
        _sky = null;
        _taggedCamera = null;
        _firstCamera = null;
        ClearPresentation();
        var loaded = runtime.Scenes.Loaded;
        for (int s = 0; s < loaded.Count; s++) CollectScene(loaded[s]);
        // Visited last: light, sky and cameras keep the first one found, so those of the loaded
        // scenes win over the persistent scene's.
        CollectScene(runtime.Scenes.PersistentScene);
        // Needs the figures and bursts gathered by the walk, and must finish before the count
        // because it adds primitives to the same batches.
        CollectPresentation();
        int drawn = _transparent.Count;
        for (int i = 0; i < _opaque.Length; i++) drawn += _opaque[i].Count;
        LastDrawnObjects = drawn;
    }

    private void CollectScene(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    /// <summary>
    /// Walks depth first, parents before children. An inactive or destroyed object ends the walk
    /// there, so its children are not drawn even if they are active themselves.
    /// </summary>
    private void Visit(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (!c.Enabled)
            {
                // A disabled renderer still counts when a living merged mesh draws its shape,
                // since its shadow and fading are handled one by one. If that mesh is destroyed,
                // the renderer is simply off.
                if (c is MeshRenderer { MergedInto: { IsDestroyed: false } } merged && !IsFigureSkin(comps, merged)) AddMerged(merged);
                continue;
            }
            switch (c)
            {
                // A renderer that serves as a figure's colour source is skipped, or its own shape
                // would appear on top of the posed figure.
                case MeshRenderer r: if (!IsFigureSkin(comps, r)) AddRenderer(r); break;
                case Fjordheim.Engine.Animation.PosedFigure f: _figures.Add(f); break;
                case Fjordheim.Engine.Effects.ParticleBurst b: _bursts.Add(b); break;
                case Text3D t: _labels.Add(t); break;
                case ScreenText st: _screenTexts.Add(st); break;
                case DirectionalLight l: _light ??= l; break;
                case PointLight p: _pointLights.Add(p); break;
                case CombinedMesh cm: _combinedMeshes.Add(cm); break;
                case SkySettings sky: _sky ??= sky; break;
                case Camera cam when cam.Role == CameraRole.Base:
                    // The same choice as Camera.Main, made during this walk instead of a second search.
                    if (_taggedCamera is null && o.CompareTag(Tags.MainCamera)) _taggedCamera = cam;
                    _firstCamera ??= cam;
                    break;
            }
        }
        var node = o.Node;
        for (int i = 0; i < node.ChildCount; i++) Visit(node.GetChild(i).Object);
    }

    private void AddRenderer(MeshRenderer r)
    {
        float alpha = r.EffectiveAlpha;
        if (alpha <= 0.002f) return;
        var model = r.Node.LocalToWorld;
        AddPrimitive(r.Shape, model, r.Color.WithAlpha(alpha));
        if (r.CastsBlobShadow) AddShadow(model, r.ShadowScale, alpha);
    }

    /// <summary>
    /// A shape its merged mesh draws: only its shadow is added, unless it is fading,
    /// when it is drawn on its own and its run is left out of the merged mesh.
    /// </summary>
    private void AddMerged(MeshRenderer r)
    {
        if (r.EffectiveAlpha >= 0.999f)
        {
            if (r.CastsBlobShadow) AddShadow(r.Node.LocalToWorld, r.ShadowScale, 1f);
            return;
        }
        _drawnAlone.Add(r);
        _combinedWithGaps.Add(r.MergedInto!);
        AddRenderer(r);
    }

    /// <summary>One primitive into the opaque batches or, when see-through, the sorted list.</summary>
    private void AddPrimitive(PrimitiveShape primitive, in Matrix4x4 model, EColor c)
    {
        // Alpha picks the path: up to 0.002 nothing is drawn, from 0.999 the object joins the
        // unsorted opaque batch, and anything between, such as 0.5, must be sorted and blended.
        float alpha = c.A;
        if (alpha <= 0.002f) return;
        var color = new Vector4(c.R, c.G, c.B, MathF.Min(1f, alpha));
        int shape = (int)primitive;
        // The unsigned comparison catches negative numbers as well as too large ones; an unknown
        // shape is drawn as shape 0.
        if ((uint)shape >= (uint)_opaque.Length) shape = 0;
        if (alpha >= 0.999f) _opaque[shape].Add(model, color);
        else
        {
            if (_transparent.Count == _transparentShapes.Length)
            {
                Array.Resize(ref _transparentShapes, _transparentShapes.Length * 2);
                Array.Resize(ref _transparentKeys, _transparentKeys.Length * 2);
                Array.Resize(ref _transparentOrder, _transparentOrder.Length * 2);
            }
            // Written before Add, while Count is still the index the new item will get.
            _transparentShapes[_transparent.Count] = (PrimitiveShape)shape;
            _transparent.Add(model, color);
        }
    }

    private void AddShadow(in Matrix4x4 model, float shadowScale, float alpha)
    {
        var pos = model.Translation;
        // The footprint: how far the object's own x and z axes reach across the ground.
        float sx = new Vector2(model.M11, model.M13).Length();
        float sz = new Vector2(model.M31, model.M33).Length();
        // An unrotated object scaled by 2 with shadowScale 1 gets a blob 2 * 1.15 = 2.3 across,
        // slightly wider than itself.
        float size = MathF.Max(sx, sz) * 1.15f * shadowScale;
        float height = MathF.Max(0f, pos.Y);
        // The blob weakens with height: at full alpha it is 0.38 on the ground and 0.19 at height
        // 4, and from height 6 it stays at a quarter, 0.095.
        float strength = 0.38f * Math.Clamp(1f - height / 8f, 0.25f, 1f) * alpha;
        var m = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(pos.X, 0.02f, pos.Z);
        _shadows.Add(m, new Vector4(0.05f, 0.08f, 0.05f, strength));
    }

    // ------------------------------------------------------------------ draw

    private void Draw3D(Matrix4x4 view, Matrix4x4 proj, EColor fogColor)
    {
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The view mirrors the left-handed world into OpenGL's right-handed space,
        // so outward faces arrive wound clockwise: cull the other side.
        Rlgl.SetCullFace(ViewMath.Mirrors(view) ? 0 : 1);

        if (_shaderOk) DrawLit(view, proj, fogColor);
        else DrawFallback(view, proj);

        // Back to culling back faces without depth testing, which the 2D drawing after this relies
        // on; the saved matrices are its screen projection.
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    private void DrawLit(Matrix4x4 view, Matrix4x4 proj, EColor fogColor)
    {
        Rlgl.EnableShader(_shader.Id);
        // Row vectors are multiplied from the left, so view comes before projection; the product
        // is transposed for raylib's matrix layout.
        Rlgl.SetUniformMatrix(_locViewProj, Matrix4x4.Transpose(view * proj));
        SetVec3(_locCamera, _cameraPos);
        var lightDir = _light is not null ? Vector3.Normalize(_light.Node.Forward) : DefaultSunDirection;
        var lc = _light?.Color ?? new EColor(1f, 0.96f, 0.88f);
        float intensity = _light?.Intensity ?? 1f;
        SetVec3(_locLightDir, lightDir);
        SetVec3(_locLightColor, new Vector3(lc.R, lc.G, lc.B) * intensity);
        SetFloat(_locAmbient, _light?.Ambient ?? 0.45f);
        var skyTop = _sky?.Top ?? new EColor(0.55f, 0.7f, 0.9f);
        SetVec3(_locSky, Vector3.Lerp(new Vector3(skyTop.R, skyTop.G, skyTop.B), Vector3.One, 0.55f));
        SetVec3(_locGround, new Vector3(0.55f, 0.5f, 0.42f));
        SetVec3(_locFogColor, new Vector3(fogColor.R, fogColor.G, fogColor.B));
        // The fog's end is kept at least 0.01 past its start, so the range is never empty or
        // reversed: a start of 50 with an end of 40 becomes 50 to 50.01.
        SetVec3(_locFog, _sky is not null ? new Vector3(_sky.FogStart, MathF.Max(_sky.FogStart + 0.01f, _sky.FogEnd), Math.Clamp(_sky.FogDensity, 0f, 1f)) : new Vector3(30f, 100f, 0.6f));

        SetPointLights();
        SetInt(_locMode, 0);
        // Opaque shapes go first, unblended and writing depth, so that shadows and see-through
        // objects behind them are rejected later.
        Rlgl.DisableColorBlend();
        for (int i = 0; i < _opaque.Length; i++) _meshes[i].DrawInstanced(_opaque[i].Items, 0, _opaque[i].Count);
        DrawCombined();

        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Blended objects still test depth but no longer write it, otherwise a near one could cut
        // holes into others drawn after it.
        Rlgl.DisableDepthMask();
        if (_shadows.Count > 0)
        {
            SetInt(_locMode, 1);
            _meshes[(int)PrimitiveShape.Plane].DrawInstanced(_shadows.Items, 0, _shadows.Count);
            // The see-through objects use the same shader and need the ordinary mode again.
            SetInt(_locMode, 0);
        }
        DrawTransparent();
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
    }

    private void DrawTransparent()
    {
        int n = _transparent.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            _transparentOrder[i] = i;
            // Farthest first; negated so an ascending sort puts them in front.
            _transparentKeys[i] = -Vector3.DistanceSquared(_transparent.Items[i].Model.Translation, _cameraPos);
        }
        // Sorts the order array along with the keys, limited to n because the arrays may be
        // longer. Squared distances 4, 100 and 25 give keys -4, -100 and -25, and so the order 1,
        // 2, 0.
        Array.Sort(_transparentKeys, _transparentOrder, 0, n);
        // Runs of the same shape in sorted order still share a draw call.
        int runStart = 0;
        // Sorted shapes sphere, sphere, box, sphere make three draws; joining the last sphere to
        // the first two would break the back to front order.
        while (runStart < n)
        {
            var shape = _transparentShapes[_transparentOrder[runStart]];
            int runEnd = runStart + 1;
            while (runEnd < n && _transparentShapes[_transparentOrder[runEnd]] == shape) runEnd++;
            _scratch.Clear();
            for (int k = runStart; k < runEnd; k++)
            {
                ref var item = ref _transparent.Items[_transparentOrder[k]];
                _scratch.Add(item.Model, item.Color);
            }
            _meshes[(int)shape].DrawInstanced(_scratch.Items, 0, _scratch.Count);
            runStart = runEnd;
        }
    }

    /// <summary>
    /// raylib's DrawMesh reads view and projection from rlgl's current matrices, so they are set
    /// here; Draw3D puts the old ones back.
    /// </summary>
    private void DrawFallback(Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        for (int s = 0; s < _opaque.Length; s++)
        {
            var list = _opaque[s];
            for (int i = 0; i < list.Count; i++) DrawOne(s, list.Items[i]);
        }
        DrawCombinedFallback();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++) DrawOne((int)_transparentShapes[i], _transparent.Items[i]);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Draws with an identity matrix, so the mesh's vertices must already be in world coordinates.
    /// </summary>
    private void DrawMeshPlain(GpuMesh gpu, EColor c)
    {
        _fallbackMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(c);
        Raylib.DrawMesh(gpu.Mesh, _fallbackMaterial, Matrix4x4.Identity);
    }

    private void DrawOne(int shape, in InstanceData item)
    {
        var c = item.Color;
        _fallbackMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255));
        Raylib.DrawMesh(_meshes[shape].Mesh, _fallbackMaterial, Matrix4x4.Transpose(item.Model));
    }

    private void DrawLabels(Camera? camera, Vector2 viewSize)
    {
        if (camera is null || _labels.Count == 0) return;
        // The field of view is in degrees and only half of it is wanted, hence 360: 60 degrees
        // gives tan 30, about 0.577.
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        for (int i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            if (label.Text.Length == 0) continue;
            var p = camera.WorldToScreen(label.Node.Position + label.Offset, viewSize);
            // Z is the depth in front of the camera; labels behind it or nearer than the near
            // plane would project to meaningless places.
            if (p.Z <= camera.Near) continue;
            float px = LabelPlacement.PixelHeight(label.Size, p.Z, tanHalf, viewSize, label.MinScreenHeight, label.MaxScreenHeight, label.Node.LossyScale.Y);
            if (px < 4f) continue;
            var size = _text.Measure(label.Text, px);
            if (!LabelPlacement.TryPlace(new Vector2(p.X, p.Y), size, viewSize, out var topLeft)) continue;
            _text.Draw(label.Text, topLeft, px, ToRaylib(label.Color), label.Outline);
        }
    }

    private void DrawScreenTexts(Vector2 viewSize)
    {
        for (int i = 0; i < _screenTexts.Count; i++)
        {
            var t = _screenTexts[i];
            if (t.Text.Length == 0) continue;
            // Text size scales with the view's height, so it fills the same share of the screen at
            // any resolution.
            float px = t.Size * viewSize.Y / ScreenText.ReferenceHeight;
            var size = _text.Measure(t.Text, px);
            // The anchor is a fraction of the view: (0.5, 0.5) in 1920 by 1080 is (960, 540), and
            // a centred text of 200 by 40 then starts at (860, 520).
            var anchor = t.Anchor * viewSize;
            float x = t.Align switch
            {
                TextAlign.Left => anchor.X,
                TextAlign.Right => anchor.X - size.X,
                _ => anchor.X - size.X / 2f,
            };
            _text.Draw(t.Text, new Vector2(x, anchor.Y - size.Y / 2f), px, ToRaylib(t.Color), t.Outline);
        }
    }

    /// <summary>
    /// These helpers write to the shader that is enabled at the time, so call them between
    /// EnableShader and DisableShader.
    /// </summary>
    private void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    private void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    private void SetInt(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }

    /// <summary>
    /// Adding 0.5 rounds to the nearest byte, so 0.5 becomes 128; the clamp keeps 1 at 255 and
    /// stops values outside the range from wrapping around in the cast.
    /// </summary>
    public static RColor ToRaylib(EColor c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    /// <summary>
    /// Frees GPU objects, so it must run while the window's graphics context still exists. A shader
    /// that failed its checks was dealt with in the constructor.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes) m.Dispose();
        DisposeCombined();
        DisposeNavigation();
        if (_shaderOk) Raylib.UnloadShader(_shader);
    }
}
