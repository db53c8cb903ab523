using System.Numerics;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.UI.BackPack;

/// <summary>The camera that shows the hero on the backpack screen, standing in front of him.</summary>
public sealed class BackPackCamera : Component
{
    public SceneObject? _player;
    /// <summary>Where the camera stands in the hero's own space, once he is turned to face it.</summary>
    public Vector3 _positionOffset = new(0f, 1.25f, 4.6f);
    /// <summary>The camera's turn in the world, Euler degrees.</summary>
    public Vector3 _initRotation = new(9f, 0f, 0f);

    /// <summary>Turns the hero round to face the camera and puts the camera in front of him.</summary>
    public void init()
    {
        if (_player is null || _player.IsDestroyed) _player = Runtime.FindWithTag(Tags.Player);
        if (_player is null) return;
        _player.Node.EulerAngles = new Vector3(0f, 180f, 0f);
        Node.Position = _player.Node.TransformPoint(_positionOffset);
        Node.EulerAngles = _initRotation;
    }
}
