/*
 * Checks CameraFrustumController with a camera at the origin looking along positive Z and a single
 * target moved about in front of it. The constructor fixes a 1080 × 1920 view and a 60 degree
 * field of view, and every expected number follows from those two. The controller can be driven
 * directly through refresh or by stepping the host.
 */
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.UI;

namespace Fjordheim.Tests.UI;

public sealed class CameraFrustumTests : GameWorldTest
{
    private readonly CameraFrustumController _check;
    private readonly SceneObject _target;

    public CameraFrustumTests()
    {
        runtime.Input.ViewSize = new Vector2(1080, 1920);
        var cam = new SceneObject("Cam");
        cam.AddComponent<Camera>().FieldOfView = 60f; // far 500
        _check = cam.AddComponent<CameraFrustumController>();
        _target = new SceneObject("Target");
        _check._target = _target;
    }

    // At 10 units the view reaches ±5.774 up and down and ±3.248 sideways.
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(3.2f, 5.7f, 10f, true)]
    [InlineData(3.3f, 0f, 10f, false)]
    [InlineData(0f, -5.8f, 10f, false)]
    [InlineData(0f, 0f, -5f, false)]
    [InlineData(0f, 0f, 600f, false)]
    public void both_ways_of_checking_agree_on_what_is_in_view(float x, float y, float z, bool inside)
    {
        _target.Node.Position = new Vector3(x, y, z);
        foreach (var mode in new[] { ScreenEdgeControlType.UnitPoint, ScreenEdgeControlType.PixelPoint })
        {
            _check._screenEdgeControlType = mode;
            _check.refresh();
            Assert.True(inside == _check.isInsideOfFrustum, $"{mode} at {_target.Node.Position}");
        }
    }

    [Fact]
    public void the_target_is_placed_across_the_view_and_the_far_plane_is_known()
    {
        // Half of each reach must read as 0.5, so viewport positions count from the centre of the
        // view outwards; counted from a corner, the same point would read 0.75. Z stays the plain
        // distance of 10.
        _target.Node.Position = new Vector3(3.248f / 2f, 5.774f / 2f, 10f);
        host.Step();
        var v = _check.targetPositionInViewport;
        Assert.Equal(0.5f, v.X, 2);
        Assert.Equal(0.5f, v.Y, 2);
        Assert.Equal(10f, v.Z, 3);
        Assert.Equal(new Vector3(0, 0, 10), _check.midX);
        Assert.Equal(500f * MathF.Tan(MathF.PI / 6f), _check.farCorners[0].Y, 2);
        Assert.Equal(-500f * MathF.Tan(MathF.PI / 6f) * 0.5625f, _check.farSideMidpoints[1].X, 2);

        // Disabling the controller clears what it had worked out, so stale corners and edges
        // cannot be read afterwards.
        _check.Enabled = false;
        Assert.Equal(Vector3.Zero, _check.farCorners[0]);
        Assert.Equal(Vector3.Zero, _check.rightEdge);
    }
}
