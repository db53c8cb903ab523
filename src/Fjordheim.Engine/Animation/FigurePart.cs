using Fjordheim.Engine.Rendering;
using System.Numerics;

namespace Fjordheim.Engine.Animation;

/// <summary>Which colour of a figure's palette a part takes.</summary>
public enum FigureColorRole { Body, Skin, Accent, Dark, Tool, Metal }

/// <summary>
/// One primitive of a figure: fixed to a joint, centred at <see cref="Center"/>
/// in the joint's space, scaled to <see cref="Size"/>. Parts with a
/// <see cref="Slot"/> ("pickaxe", "sword", "shield", "helmet") can be hidden.
/// </summary>
public sealed record FigurePart(FigureJoint Joint, PrimitiveShape Shape, Vector3 Center, Vector3 Size, FigureColorRole Role, string Slot = "")
{
    /// <summary>An extra turn of the part inside its joint (Euler degrees), for tools held at an angle.</summary>
    public Vector3 Angles { get; init; }
}
