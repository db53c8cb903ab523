using System.Numerics;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Hero;

/// <summary>An item model the hero can wear: where it goes and how it sits there.</summary>
public sealed class EquippableItem : Component
{
    public EquippableType _equippableType;
    public Vector3 _equipmentPosition;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 _equipmentRotation;
    public float _spawnScaleFactor = 1f;
    public Engine.Effects.ParticleBurst? _vfx;

    public EquippableType equippableType => _equippableType;

    /// <summary>Sits the model in its place on the anchor it was put under.</summary>
    public void setAsEquipment()
    {
        Node.LocalPosition = _equipmentPosition;
        Node.LocalEulerAngles = _equipmentRotation;
        Node.LocalScale = new Vector3(_spawnScaleFactor);
    }

    public void equippedVFX() => _vfx?.Play();
}
