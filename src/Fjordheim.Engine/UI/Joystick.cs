using Fjordheim.Engine.Rendering;
using System.Numerics;

namespace Fjordheim.Engine.UI;

/// <summary>
/// The on-screen joystick. Its values come from the host's input (touch drag,
/// mouse drag, keys or a gamepad stick): x right, y up the screen, inside the
/// unit disc, zero when released. It is drawn where the drag began, or at its
/// own rectangle when <see cref="AlwaysVisible"/>.
/// </summary>
public sealed class Joystick : Graphic
{
    public Joystick() => RaycastTarget = false;

    /// <summary>Deflections shorter than this count as released.</summary>
    public float DeadZone { get; set; } = 0.05f;
    /// <summary>Radius of the base ring in canvas units.</summary>
    public float Radius { get; set; } = 150f;
    public bool AlwaysVisible { get; set; }
    public Color KnobColor { get; set; } = new(1, 1, 1, 0.85f);

    public Vector2 Direction
    {
        get
        {
            var v = Runtime.Input.Joystick;
            return v.LengthSquared() < DeadZone * DeadZone ? Vector2.Zero : v;
        }
    }

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    protected internal override void OnEnable() => UISystem.For(Runtime).JoystickCount++;
    protected internal override void OnDisable() => UISystem.For(Runtime).JoystickCount--;

    internal override void Emit(in UIEmitContext c, List<UIDrawItem> items)
    {
        var origin = Runtime.Input.JoystickOrigin;
        if (origin is null && !AlwaysVisible) return;
        var centre = origin ?? c.Rect.Center;
        float r = Radius * c.PixelsPerUnit;
        var dir = Direction;
        var baseColor = Color.WithAlpha(Color.A * 0.45f * c.Alpha);
        items.Add(Circle(centre, r, baseColor, c.Depth));
        var knob = centre + new Vector2(dir.X, -dir.Y) * r * 0.6f;
        items.Add(Circle(knob, r * 0.45f, KnobColor.WithAlpha(KnobColor.A * c.Alpha), c.Depth));
    }

    private UIDrawItem Circle(Vector2 centre, float radius, Color color, float depth) => new()
    {
        Kind = UIDrawKind.Image,
        Rect = new ScreenRect(centre.X - radius, centre.Y - radius, radius * 2, radius * 2),
        Color = color,
        Shape = ImageShape.Circle,
        Icon = "",
        Text = "",
        FillAmount = 1f,
        Depth = depth,
        Source = this,
    };
}
