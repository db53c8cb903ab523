using System;
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.UI;

/// <summary>
/// An inspection aid on a camera: after each frame's movement it works out the
/// far plane's corners and whether its target is in view, for looking at in a
/// debugger or drawing while laying out a scene. Nothing in the game reads it.
/// </summary>
public class CameraFrustumController : Component
{
    public SceneObject? _target;
    public ScreenEdgeControlType _screenEdgeControlType = ScreenEdgeControlType.UnitPoint;

    private Camera? _camera;

    public bool isInsideOfFrustum { get; private set; }
    /// <summary>Far-plane corners: top right, top left, bottom right, bottom left.</summary>
    public Vector3[] farCorners { get; } = new Vector3[4];
    /// <summary>Far-plane side midpoints: right, left.</summary>
    public Vector3[] farSideMidpoints { get; } = new Vector3[2];
    public Vector3 rightEdge { get; private set; }
    public Vector3 leftEdge { get; private set; }
    public Vector3 topEdge { get; private set; }
    public Vector3 bottomEdge { get; private set; }
    /// <summary>Halfway between the left and right edge points.</summary>
    public Vector3 midX { get; private set; }
    /// <summary>Halfway between the bottom and top edge points.</summary>
    public Vector3 midY { get; private set; }
    public Vector3 unitPointOfTarget { get; private set; }
    /// <summary>The target across the view at its distance, -1..1 on each axis, and the distance.</summary>
    public Vector3 targetPositionInViewport { get; private set; }

    protected override void OnCreate() => _camera = GetComponent<Camera>();

    protected override void OnDisable()
    {
        Array.Clear(farCorners);
        Array.Clear(farSideMidpoints);
        rightEdge = leftEdge = topEdge = bottomEdge = midX = midY = Vector3.Zero;
    }

    protected override void OnLateUpdate() => refresh();

    /// <summary>Works everything out for the camera's and target's placement now.</summary>
    public void refresh()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera == null) return;
        var view = Runtime.Input.ViewSize;
        var viewport = _camera.Viewport;
        float aspect = view.Y * viewport.W > 0f ? view.X * viewport.Z / (view.Y * viewport.W) : 1f;
        float tanHalf = MathF.Tan(_camera.FieldOfView * MathF.PI / 360f);
        float far = _camera.Far;
        float fh = far * tanHalf, fw = fh * aspect;
        farCorners[0] = toWorld(new Vector3(fw, fh, far));
        farCorners[1] = toWorld(new Vector3(-fw, fh, far));
        farCorners[2] = toWorld(new Vector3(fw, -fh, far));
        farCorners[3] = toWorld(new Vector3(-fw, -fh, far));
        farSideMidpoints[0] = toWorld(new Vector3(fw, 0f, far));
        farSideMidpoints[1] = toWorld(new Vector3(-fw, 0f, far));

        if (_target == null) { isInsideOfFrustum = false; return; }
        var target = _target.Node.Position;
        if (_screenEdgeControlType == ScreenEdgeControlType.PixelPoint)
        {
            var p = CameraViews.WorldToView(_camera, target, view);
            isInsideOfFrustum = p.X >= 0f && p.X <= view.X && p.Y >= 0f && p.Y <= view.Y && p.Z >= _camera.Near && p.Z <= far;
            return;
        }

        // Measured along world z, as the village is laid out facing +z from the camera.
        float d = target.Z - Node.Position.Z;
        float h = d * tanHalf, w = h * aspect;
        rightEdge = toWorld(new Vector3(w, 0f, d));
        leftEdge = toWorld(new Vector3(-w, 0f, d));
        topEdge = toWorld(new Vector3(0f, h, d));
        bottomEdge = toWorld(new Vector3(0f, -h, d));
        midX = (leftEdge + rightEdge) * 0.5f;
        midY = (bottomEdge + topEdge) * 0.5f;
        isInsideOfFrustum = leftEdge.X <= target.X && target.X <= rightEdge.X
            && bottomEdge.Y <= target.Y && target.Y <= topEdge.Y
            && _camera.Near <= d && d <= far;
        unitPointOfTarget = new Vector3(target.X - leftEdge.X, target.Y - bottomEdge.Y, d);
        float ux = w != 0f ? Math.Clamp(unitPointOfTarget.X / (2f * w), 0f, 1f) : 0f;
        float uy = h != 0f ? Math.Clamp(unitPointOfTarget.Y / (2f * h), 0f, 1f) : 0f;
        targetPositionInViewport = new Vector3(-1f + 2f * ux, -1f + 2f * uy, d);
    }

    private Vector3 toWorld(Vector3 local) =>
        Node.Position + Node.Right * local.X + Node.Up * local.Y + Node.Forward * local.Z;
}
