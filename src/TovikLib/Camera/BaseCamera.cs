using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// A camera of the library's registry, entered under its key. With a target it
/// can sit at a point of the target's own space (<see cref="targetOffset"/>),
/// either every frame or only when a switch to it begins.
/// </summary>
public class BaseCamera : Component
{
    public CameraType _type;
    public CameraBehaviour _cameraBehaviour = CameraBehaviour.Fixed;
    public SceneObject? _target;
    public Vector3 _targetOffset = Vector3.Zero;
    public float _smoothVelocity;
    public Vector3 _localPosition;
    public Vector3 _velocity = Vector3.Zero;
    private Camera? _camera;

    public CameraType type => _type;
    public CameraBehaviour cameraBehaviour => _cameraBehaviour;

    /// <summary>The camera component of this object, looked up once.</summary>
    public Camera? cam
    {
        get
        {
            if (_camera is null || _camera.IsDestroyed) _camera = GetComponent<Camera>();
            return _camera;
        }
    }

    public virtual void prepareCameraToTransition()
    {
        if (_cameraBehaviour == CameraBehaviour.SetPosition && _target != null)
            Node.Position = _target.Node.TransformPoint(_targetOffset);
    }

    /// <summary>A hook for cameras that must keep up with their target during a switch.</summary>
    public virtual void updatePositionRelatedToTargetInTransition() { }

    public virtual void setTarget(SceneObject? target) => _target = target;

    public virtual SceneObject? target
    {
        get => _target;
        set => _target = value;
    }

    public virtual Vector3 targetOffset
    {
        get => _targetOffset;
        set => _targetOffset = value;
    }

    public virtual float smoothVelocity => _smoothVelocity;

    protected override void OnLateUpdate()
    {
        if (_cameraBehaviour != CameraBehaviour.Follow || _target == null) return;
        var targetNode = _target.Node;
        Node.Position = targetNode.TransformPoint(_targetOffset);
        _localPosition = targetNode.InverseTransformPoint(Node.Position);
    }
}
