using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// A named marker in the scene that cameras and paths can aim at. The colour,
/// radius and wireframe flag only change how the editor draws it.
/// </summary>
public class TargetPoint : Component
{
    public SceneObject? _ancestor;
    public string _targetName = "";
    public Color _gizmoColor = new Color(1f, 0f, 1f);
    public float _gizmoRadius = 1f;
    public bool _showWireframe;

    public SceneObject? ancestor => _ancestor;
    public string targetName => _targetName;
    public Vector3 worldPosition => Node.Position;
}
