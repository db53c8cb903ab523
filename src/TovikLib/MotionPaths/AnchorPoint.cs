using System.Numerics;

namespace TovikLib;

/// <summary>
/// One node of a motion path, in world space. <see cref="controlPoint0"/> is the
/// handle on the incoming side (for the first anchor: the handle towards the
/// second); <see cref="controlPoint1"/> the outgoing handle of an inner anchor.
/// </summary>
public class AnchorPoint
{
    public Vector3 position;
    /// <summary>Kept with the anchor for the path editor; playback does not read it.</summary>
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 controlPoint0;
    public Vector3 controlPoint1;

    public AnchorPoint() { }

    public AnchorPoint(Vector3 position) : this(position, Quaternion.Identity) { }

    public AnchorPoint(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public AnchorPoint(Vector3 position, Quaternion rotation, Vector3 controlPoint0) : this(position, rotation)
    {
        this.controlPoint0 = controlPoint0;
    }

    public AnchorPoint(Vector3 position, Quaternion rotation, Vector3 controlPoint0, Vector3 controlPoint1)
        : this(position, rotation, controlPoint0)
    {
        this.controlPoint1 = controlPoint1;
    }

    /// <summary>A new anchor at the origin; every call gives a fresh one.</summary>
    public static AnchorPoint zero => new AnchorPoint();

    public static Vector3 operator -(AnchorPoint a, AnchorPoint b) => a.position - b.position;

    public static Vector3 operator +(AnchorPoint a, Vector3 offset) => a.position + offset;

    public override string ToString() => $"AnchorPoint({position}, c0 {controlPoint0}, c1 {controlPoint1})";
}
