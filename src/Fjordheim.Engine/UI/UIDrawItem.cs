using Fjordheim.Engine.Rendering;

namespace Fjordheim.Engine.UI;

/// <summary>Image and Text are painted; CameraView asks the renderer for a camera's 3D picture in the rectangle.</summary>
public enum UIDrawKind { Image, Text, CameraView }

/// <summary>
/// One thing for the renderer to draw, in view pixels, in back-to-front order.
/// The engine lays everything out; the renderer only paints.
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind Kind;
    public ScreenRect Rect;
    /// <summary>Turn about the rectangle's centre, degrees, counter-clockwise on screen.</summary>
    public float Rotation;
    /// <summary>Colour with every group's opacity already multiplied in.</summary>
    public Color Color;
    public ImageShape Shape;
    public float CornerRadius;
    /// <summary>A procedurally drawn icon ("coin", "stone", "heart" ...) or empty for a plain shape.</summary>
    public string Icon;
    public FillMethod Fill;
    public FillOrigin FillOrigin;
    public float FillAmount;
    public string Text;
    public float FontSize;
    public TextAlignment Alignment;
    public Color OutlineColor;
    public float OutlineWidth;
    public bool Bold;
    /// <summary>Distance from the camera for world-space items; 0 for screen items.</summary>
    public float Depth;
    public Graphic? Source;
    /// <summary>The camera whose picture a CameraView item shows.</summary>
    public Camera? Camera;
}
