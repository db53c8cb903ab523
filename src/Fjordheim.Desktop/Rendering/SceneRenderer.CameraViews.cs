using Fjordheim.Engine.UI;
using Raylib_cs;
using System.Numerics;
using EColor = Fjordheim.Engine.Rendering.Color;

namespace Fjordheim.Desktop.Rendering;

/// <summary>
/// A second camera's picture inside the interface (the hero on the backpack
/// screen): the scene gathered for this frame is drawn again, from that camera,
/// into the element's rectangle of the view, between the interface items
/// below and above it.
/// </summary>
internal sealed partial class SceneRenderer
{
    private EColor _fogColor = EColor.White;

    private void DrawCameraView(in UIDrawItem item, Vector2 viewSize)
    {
        var camera = item.Camera;
        if (camera is null || !camera.IsActiveAndEnabled) return;
        int viewW = (int)viewSize.X, viewH = (int)viewSize.Y;
        int x = Math.Clamp((int)MathF.Floor(item.Rect.X), 0, viewW);
        int y = Math.Clamp((int)MathF.Floor(item.Rect.Y), 0, viewH);
        int right = Math.Clamp((int)MathF.Ceiling(item.Rect.Right), 0, viewW);
        int bottom = Math.Clamp((int)MathF.Ceiling(item.Rect.Bottom), 0, viewH);
        int w = right - x, h = bottom - y;
        if (w < 1 || h < 1) return;

        if (item.Color.A > 0.004f) Raylib.DrawRectangle(x, y, w, h, ToRaylib(item.Color));
        Rlgl.DrawRenderBatchActive();
        // The target's rows count from the bottom; the view's from the top.
        int glY = viewH - bottom;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, glY, w, h);
        // Only the depth is cleared: the background (or what the interface drew below) stays.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.Viewport(x, glY, w, h);

        var mainCameraPos = _cameraPos;
        _cameraPos = camera.Node.Position;
        Draw3D(ViewMath.View(camera), ViewMath.Projection(camera, new Vector2(w, h)), _fogColor);
        _cameraPos = mainCameraPos;

        Rlgl.Viewport(0, 0, viewW, viewH);
        Rlgl.DisableScissorTest();
    }
}
