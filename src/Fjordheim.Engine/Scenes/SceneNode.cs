using Fjordheim.Engine.Core;
using System.Numerics;

namespace Fjordheim.Engine.Scenes;

/// <summary>Told by a watched node that its world pose went stale.</summary>
internal interface IPoseWatcher
{
    void PoseMarked();
}

/// <summary>
/// The pose of a scene object in its parent's space, and the parent–child tree.
/// World values are computed on demand and cached until something above changes.
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;
    private int _version;
    private IPoseWatcher? _watcher;
    private List<IPoseWatcher>? _moreWatchers;

    internal SceneNode(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public SceneNode? Parent { get; private set; }
    public ListView<SceneNode> Children => new(_children);
    public int ChildCount => _children.Count;
    public SceneNode GetChild(int index) => _children[index];

    /// <summary>Bumped whenever this node's world pose may have changed; lets caches notice.</summary>
    public int Version { get { if (_dirty) Recompute(); return _version; } }

    public int SiblingIndex => Parent is null ? Object.Scene?.RootIndexOf(Object) ?? 0 : Parent._children.IndexOf(this);

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld { get { if (_dirty) Recompute(); return _world; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>The world scale along the node's own axes (no shear is kept).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Turns the node by Euler degrees about its own axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        Rotation = worldSpace ? q * Rotation : Rotation * q;
    }

    public void RotateAround(Vector3 axis, float degrees) =>
        Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f) * Rotation);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(dir, up);
    }

    /// <summary>Re-parents the node. With <paramref name="keepWorldPose"/> the world pose stays as it was.</summary>
    public void SetParent(SceneNode? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Object.Name}' under its own descendant.");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (keepWorldPose) { pos = Position; rot = Rotation; scale = LossyScale; }

        bool wasActive = Object.ActiveInHierarchy;
        if (Parent is not null) Parent._children.Remove(this);
        else Object.Scene?.RemoveRoot(Object);

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (parent.Object.Scene != Object.Scene) Object.MoveToScene(parent.Object.Scene);
        }
        else Object.Scene?.AddRoot(Object);

        if (keepWorldPose)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            Rotation = rot;
            Position = pos;
        }
        MarkDirty();
        Object.OnHierarchyActivityMaybeChanged(wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { Object.Scene?.SetRootIndex(Object, index); return; }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public SceneNode? Find(string childName)
    {
        foreach (var c in _children) if (c.Object.Name == childName) return c;
        return null;
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is not null) { Parent._children.Remove(this); Parent = null; }
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Counts pose changes anywhere, so a cache can tell in one compare that nothing moved.</summary>
    internal static int PoseEpoch;

    /// <summary>Changes whenever any node's pose changes; equal readings mean nothing moved in between.</summary>
    public static int PoseChanges => PoseEpoch;

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        PoseEpoch++;
        if (_watcher is not null) TellWatchers();
        foreach (var c in _children) c.MarkDirty();
    }

    /// <summary>
    /// Has <paramref name="watcher"/> told each time this node's world pose goes stale
    /// (its own change or one above it). A cache of many nodes then catches up only
    /// the ones that moved instead of reading every node's version after any move.
    /// A stale node is not told again until something reads its pose.
    /// </summary>
    internal void Watch(IPoseWatcher watcher)
    {
        if (_watcher is null) { _watcher = watcher; return; }
        (_moreWatchers ??= new List<IPoseWatcher>(1)).Add(watcher);
    }

    internal void Unwatch(IPoseWatcher watcher)
    {
        if (ReferenceEquals(_watcher, watcher))
        {
            _watcher = null;
            if (_moreWatchers is { Count: > 0 } more)
            {
                _watcher = more[^1];
                more.RemoveAt(more.Count - 1);
            }
            return;
        }
        _moreWatchers?.Remove(watcher);
    }

    private void TellWatchers()
    {
        _watcher!.PoseMarked();
        if (_moreWatchers is { } more) for (int i = 0; i < more.Count; i++) more[i].PoseMarked();
    }

    private void Recompute()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _world = Parent is null ? local : local * Parent.LocalToWorld;
        _dirty = false;
        _version++;
    }
}
