namespace Fjordheim.Engine.Rendering;

/// <summary>
/// The unscaled size of each primitive shape, centred on its node: box, sphere,
/// cylinder and cone fill a cube of one unit (the cone's tip points up +Y),
/// the capsule is one unit wide and two tall, the plane is one unit square
/// lying flat with its face up. Scale the node to size an object.
/// </summary>
public static class PrimitiveSizes
{
    public const float CapsuleHeight = 2f;
    public const float Diameter = 1f;
}
