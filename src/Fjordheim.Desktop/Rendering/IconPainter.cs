/*
 * Builds each icon from raylib circles, rings, rectangles, lines and triangles, sized from the
 * rectangle it is given. Paint reduces an item sprite's name to its kind through itemKind, then
 * one switch branch draws the shapes back to front, so the order of the calls inside a branch is
 * part of the picture. Colours pass through Tint, which clamps the image's channels to 0..1 before
 * multiplying, and triangles pass through Tri, which settles their winding. No state is kept
 * between calls; a raylib drawing pass must be open when Paint runs.
 */
using Fjordheim.Engine.UI;
using Raylib_cs;
using System.Numerics;
using EColor = Fjordheim.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Fjordheim.Desktop.Rendering;

/// <summary>
/// The interface's icons, drawn from shapes at any size: coin, stone, heart,
/// sword, shield, helmet, star, arrow, lock, close, check, plus, army, gear, skull (a beaten boss), and the advert button's
/// play, spinner (turned by the image's rotation) and offline; backpack, and the light rays
/// behind a dropped item (turned like the spinner). Item sprites named "icon_" + kind + "_" + number
/// draw their kind's icon; the cell behind them tells the rarity.
/// The image colour tints them; an unknown name draws a plain disc.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// The same names as the switch in Paint, aliases included (coin and gold, heart and life,
    /// helmet and army). Paint does not read this list, so a new case has to be added here by hand
    /// as well.
    /// </summary>
    public static readonly string[] Known = ["coin", "gold", "stone", "heart", "life", "sword", "shield", "helmet", "army", "star", "arrow", "lock", "close", "check", "plus", "gear", "play", "spinner", "offline", "backpack", "rays", "skull"];

    /// <summary>
    /// Rotation is in degrees, and only rays, arrow and spinner use it; the other icons ignore it.
    /// A name without a case is not an error, it ends in the default disc.
    /// </summary>
    public static void Paint(string icon, ScreenRect r, EColor tint, float rotation = 0f)
    {
        // The short side sets the scale, so an icon keeps its proportions and sits centred in a
        // wide or tall rectangle: 40 by 20 gives s = 20 and h = 10 about the middle. Offsets below
        // are fractions of h, with y growing downwards; line widths are mostly fractions of s.
        float s = MathF.Min(r.Width, r.Height);
        var c = r.Center;
        float h = s * 0.5f;
        switch (itemKind(icon))
        {
            case "backpack":
            {
                var leather = Tint(tint, 150, 96, 52);
                var dark = Tint(tint, 104, 64, 34);
                // Angles run clockwise from the right because y points down, so 180 to 360 is the
                // upper half of the ring: the carrying loop. The body is drawn next and covers its
                // lower ends.
                Raylib.DrawRing(c + new Vector2(0, -h * 0.62f), h * 0.2f, h * 0.32f, 180f, 360f, 16, dark);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.72f, c.Y - h * 0.6f, h * 1.44f, h * 1.5f), 0.35f, 8, leather);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.72f, c.Y - h * 0.6f, h * 1.44f, h * 0.62f), 0.45f, 8, dark);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.42f, c.Y + h * 0.22f, h * 0.84f, h * 0.5f), 0.3f, 6, dark);
                Raylib.DrawCircleV(c + new Vector2(0, h * 0.02f), h * 0.12f, Tint(tint, 226, 188, 60));
                break;
            }
            case "rays":
            {
                var col = Tint(tint, 255, 255, 255);
                for (int i = 0; i < 12; i++)
                {
                    // Twelve rays, 30 degrees apart. Each reaches w = 7.5 degrees to both sides of
                    // its middle, so a ray is 15 degrees wide and the gap beside it is just as
                    // wide. The rotation is added here, which turns the rays clockwise on screen
                    // for positive values.
                    float a = rotation * MathF.PI / 180f + i * MathF.Tau / 12f;
                    float w = MathF.Tau / 48f;
                    Tri(c, c + new Vector2(MathF.Cos(a - w), MathF.Sin(a - w)) * h, c + new Vector2(MathF.Cos(a + w), MathF.Sin(a + w)) * h, col);
                }
                break;
            }
            case "coin":
            case "gold":
                // A dark disc of full radius, then a lighter one at 0.86 of it: what stays
                // uncovered is the rim. The ring and the small highlight must come after both.
                Raylib.DrawCircleV(c, h, Tint(tint, 176, 118, 20));
                Raylib.DrawCircleV(c, h * 0.86f, Tint(tint, 246, 196, 58));
                Raylib.DrawRing(c, h * 0.55f, h * 0.66f, 0f, 360f, 24, Tint(tint, 200, 140, 30));
                Raylib.DrawCircleV(c - new Vector2(h * 0.3f, h * 0.3f), h * 0.14f, Tint(tint, 255, 240, 180));
                break;
            case "stone":
            {
                Span<Vector2> pts = stackalloc Vector2[7];
                // One radius for each of the seven corners, as a fraction of h; uneven values give
                // the rough outline. The count has to match the loops and the stackalloc above.
                float[] rad = [0.95f, 0.8f, 0.9f, 0.75f, 0.92f, 0.82f, 0.88f];
                for (int i = 0; i < 7; i++)
                {
                    float a = i * MathF.Tau / 7f - MathF.PI / 2f;
                    pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * h * rad[i];
                }
                var dark = Tint(tint, 110, 112, 118);
                // A fan of triangles round the centre; the modulo joins the last corner back to
                // the first (i = 6 uses corners 0 and 6).
                for (int i = 0; i < 7; i++) Tri(c, pts[(i + 1) % 7], pts[i], dark);
                Raylib.DrawCircleV(c - new Vector2(h * 0.15f, h * 0.2f), h * 0.45f, Tint(tint, 160, 162, 168));
                break;
            }
            case "heart":
            case "life":
            {
                var red = Tint(tint, 220, 40, 60);
                // The two lobes reach 0.42 + 0.48 = 0.9 of h to each side, and the triangle starts
                // at 0.88, so its upper corners stay inside the lobes and the outline has no step.
                Raylib.DrawCircleV(c + new Vector2(-h * 0.42f, -h * 0.2f), h * 0.48f, red);
                Raylib.DrawCircleV(c + new Vector2(h * 0.42f, -h * 0.2f), h * 0.48f, red);
                Tri(c + new Vector2(-h * 0.88f, -h * 0.05f), c + new Vector2(0, h * 0.9f), c + new Vector2(h * 0.88f, -h * 0.05f), red);
                break;
            }
            case "sword":
            {
                var blade = Tint(tint, 215, 220, 230);
                var a = c + new Vector2(-h * 0.7f, h * 0.7f);
                var b = c + new Vector2(h * 0.8f, -h * 0.8f);
                Raylib.DrawLineEx(a, b, s * 0.14f, blade);
                // The guard's middle is (-0.45h, 0.45h), a point on the blade's diagonal, and it
                // runs at a right angle to the blade. It is drawn after the blade so that it lies
                // across it.
                Raylib.DrawLineEx(c + new Vector2(-h * 0.75f, h * 0.15f), c + new Vector2(-h * 0.15f, h * 0.75f), s * 0.12f, Tint(tint, 200, 150, 50));
                Raylib.DrawCircleV(a, s * 0.09f, Tint(tint, 120, 80, 45));
                break;
            }
            case "shield":
            {
                var body = Tint(tint, 40, 90, 170);
                // The rectangle ends at -0.85h + 0.9h = 0.05h, exactly where the triangle below
                // begins; change one and the other must follow, or a gap or an overlap shows.
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.75f, c.Y - h * 0.85f, h * 1.5f, h * 0.9f), body);
                Tri(c + new Vector2(-h * 0.75f, h * 0.05f), c + new Vector2(0, h * 0.95f), c + new Vector2(h * 0.75f, h * 0.05f), body);
                Raylib.DrawLineEx(c + new Vector2(0, -h * 0.85f), c + new Vector2(0, h * 0.85f), s * 0.1f, Tint(tint, 226, 188, 60));
                break;
            }
            case "helmet":
            case "army":
                // The dome is the upper half of a disc (180 to 360 degrees); the brim drawn next
                // hides its flat lower edge.
                Raylib.DrawCircleSector(c + new Vector2(0, h * 0.2f), h * 0.8f, 180f, 360f, 20, Tint(tint, 160, 166, 176));
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.9f, c.Y + h * 0.15f, h * 1.8f, h * 0.22f), Tint(tint, 120, 126, 136));
                Tri(c + new Vector2(-h * 0.7f, -h * 0.2f), c + new Vector2(-h * 0.95f, -h * 0.95f), c + new Vector2(-h * 0.45f, -h * 0.45f), Tint(tint, 240, 232, 210));
                Tri(c + new Vector2(h * 0.7f, -h * 0.2f), c + new Vector2(h * 0.45f, -h * 0.45f), c + new Vector2(h * 0.95f, -h * 0.95f), Tint(tint, 240, 232, 210));
                break;
            case "star":
            {
                var col = Tint(tint, 250, 210, 60);
                for (int i = 0; i < 5; i++)
                {
                    // Each of the five points is a kite made of two triangles: the tip at radius
                    // h, and inner corners 36 degrees to either side at 0.42h. The first tip is at
                    // -90 degrees, straight up; neighbouring kites share their inner corners,
                    // which closes the star.
                    float a0 = i * MathF.Tau / 5f - MathF.PI / 2f, a1 = a0 + MathF.Tau / 10f, am = a0 - MathF.Tau / 10f;
                    var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * h;
                    var left = c + new Vector2(MathF.Cos(am), MathF.Sin(am)) * h * 0.42f;
                    var right = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * h * 0.42f;
                    Tri(tip, left, right, col);
                    Tri(c, right, left, col);
                }
                break;
            }
            case "arrow":
            {
                // Points up at rest; the image's rotation turns it (clockwise on screen for negative angles).
                var col = Tint(tint, 255, 255, 255);
                // Screen y points down, so the sign is flipped to make positive degrees turn
                // counter-clockwise: at 90 the tip (0, -h) lands on (-h, 0) and the arrow points
                // left.
                float a = -rotation * MathF.PI / 180f;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                // Turns an offset from the centre by the angle above; corners and shaft both go
                // through it, so they stay together.
                Vector2 at(float x, float y) => c + new Vector2(x * cos - y * sin, x * sin + y * cos);
                Tri(at(0, -h), at(-h * 0.8f, 0), at(h * 0.8f, 0), col);
                Raylib.DrawLineEx(at(0, -h * 0.05f), at(0, h * 0.95f), h * 0.6f, col);
                break;
            }
            case "skull":
            {
                var bone = Tint(tint, 240, 234, 220);
                var hollow = Tint(tint, 40, 30, 34);
                // The bone shapes come first, since the eyes, the nose and the tooth gaps are dark
                // shapes laid over them.
                Raylib.DrawCircleV(c + new Vector2(0, -h * 0.15f), h * 0.75f, bone);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.45f, c.Y + h * 0.3f, h * 0.9f, h * 0.6f), 0.3f, 6, bone);
                Raylib.DrawCircleV(c + new Vector2(-h * 0.3f, -h * 0.1f), h * 0.2f, hollow);
                Raylib.DrawCircleV(c + new Vector2(h * 0.3f, -h * 0.1f), h * 0.2f, hollow);
                Tri(c + new Vector2(0, h * 0.12f), c + new Vector2(-h * 0.1f, h * 0.32f), c + new Vector2(h * 0.1f, h * 0.32f), hollow);
                for (int i = -1; i <= 1; i++)
                    Raylib.DrawLineEx(c + new Vector2(i * h * 0.2f, h * 0.55f), c + new Vector2(i * h * 0.2f, h * 0.9f), s * 0.04f, hollow);
                break;
            }
            case "lock":
                // The shackle is an upper half ring whose ends stop at -0.2h; the body starts at
                // -0.25h and is drawn after it, so the ends disappear behind the body.
                Raylib.DrawRing(c + new Vector2(0, -h * 0.2f), h * 0.35f, h * 0.52f, 180f, 360f, 16, Tint(tint, 170, 170, 180));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.7f, c.Y - h * 0.25f, h * 1.4f, h * 1.1f), 0.25f, 6, Tint(tint, 226, 188, 60));
                break;
            case "close":
            {
                var col = Tint(tint, 255, 255, 255);
                Raylib.DrawLineEx(c + new Vector2(-h * 0.6f, -h * 0.6f), c + new Vector2(h * 0.6f, h * 0.6f), s * 0.14f, col);
                Raylib.DrawLineEx(c + new Vector2(-h * 0.6f, h * 0.6f), c + new Vector2(h * 0.6f, -h * 0.6f), s * 0.14f, col);
                break;
            }
            case "check":
            {
                var col = Tint(tint, 90, 210, 90);
                Raylib.DrawLineEx(c + new Vector2(-h * 0.7f, 0), c + new Vector2(-h * 0.15f, h * 0.55f), s * 0.16f, col);
                // Starts at the point where the short stroke ended, so the two strokes meet in the
                // corner.
                Raylib.DrawLineEx(c + new Vector2(-h * 0.15f, h * 0.55f), c + new Vector2(h * 0.75f, -h * 0.6f), s * 0.16f, col);
                break;
            }
            case "plus":
            {
                var col = Tint(tint, 255, 255, 255);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.15f, c.Y - h * 0.75f, h * 0.3f, h * 1.5f), col);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.75f, c.Y - h * 0.15f, h * 1.5f, h * 0.3f), col);
                break;
            }
            case "gear":
            {
                var col = Tint(tint, 255, 255, 255);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Teeth start at 0.5h, inside the band of the ring drawn next (0.3h to 0.72h),
                    // so they join it without a seam and leave the hole in the middle open.
                    Raylib.DrawLineEx(c + dir * h * 0.5f, c + dir * h * 0.95f, s * 0.17f, col);
                }
                Raylib.DrawRing(c, h * 0.3f, h * 0.72f, 0f, 360f, 32, col);
                break;
            }
            case "play":
            {
                Raylib.DrawCircleV(c, h, Tint(tint, 255, 255, 255));
                var col = Tint(tint, 52, 104, 168);
                // The triangle reaches further right (0.55h) than left (0.3h), because its centre
                // of mass lies near the flat side: (-0.3 - 0.3 + 0.55) / 3 is about -0.02h, which
                // looks centred on the disc.
                Tri(c + new Vector2(-h * 0.3f, -h * 0.5f), c + new Vector2(-h * 0.3f, h * 0.5f), c + new Vector2(h * 0.55f, 0f), col);
                break;
            }
            case "spinner":
            {
                // Eight dots fading round the ring; the rotation turns the bright end.
                for (int i = 0; i < 8; i++)
                {
                    // The rotation is subtracted, so positive degrees turn the ring
                    // counter-clockwise on screen, as with the arrow.
                    float a = (i * 45f - rotation) * MathF.PI / 180f;
                    var dot = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * h * 0.7f;
                    // Integer steps from 60 for the first dot to 60 + 7 * 195 / 7 = 255 for the
                    // last, so the byte cannot overflow. The tint's own alpha is multiplied in
                    // below, so a fading image fades its spinner too.
                    byte alpha = (byte)(60 + i * 195 / 7);
                    var col = Tint(tint, 255, 255, 255);
                    Raylib.DrawCircleV(dot, h * (0.12f + i * 0.012f), new RColor(col.R, col.G, col.B, (byte)(alpha * col.A / 255)));
                }
                break;
            }
            case "offline":
            {
                var col = Tint(tint, 255, 255, 255);
                // Three arcs about a point low in the icon, spanning 45 degrees to each side of
                // straight up (270). Each band is 0.08h thick, with outer radii 0.3h, 0.6h and
                // 0.9h.
                for (int i = 1; i <= 3; i++)
                    Raylib.DrawRing(c + new Vector2(0, h * 0.55f), h * (0.3f * i - 0.08f), h * 0.3f * i, 225f, 315f, 16, col);
                Raylib.DrawCircleV(c + new Vector2(0, h * 0.55f), h * 0.12f, col);
                // Drawn last so that the red stroke crosses out the signal.
                Raylib.DrawLineEx(c + new Vector2(-h * 0.8f, -h * 0.8f), c + new Vector2(h * 0.8f, h * 0.8f), s * 0.12f, Tint(tint, 230, 70, 60));
                break;
            }
            default:
                Raylib.DrawCircleV(c, h, Tint(tint, 255, 255, 255));
                break;
        }
    }

    /// <summary>"icon_sword_3" draws as "sword"; any other name as itself.</summary>
    private static string itemKind(string icon)
    {
        // Ordinal comparison matches the exact characters, whatever the user's culture.
        if (!icon.StartsWith("icon_", StringComparison.Ordinal)) return icon;
        int end = icon.LastIndexOf('_');
        // The prefix is five characters long, so its own underscore is at index 4. In
        // "icon_sword_3" the last underscore is at 10 and [5..10] gives "sword"; in "icon_sword"
        // it is the one at 4, so the rest of the name is taken whole.
        return end > 5 ? icon[5..end] : icon[5..];
    }

    /// <summary>A filled triangle whatever the order of its corners (the library culls one winding).</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        // Twice the signed area. With y down, a positive value means the corners run clockwise on
        // screen, and raylib wants them counter-clockwise, so two are swapped: (0,0), (1,0), (0,1)
        // gives 1 and is drawn as a, c, b.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) Raylib.DrawTriangle(a, c, b, col);
        else Raylib.DrawTriangle(a, b, c, col);
    }

    /// <summary>An icon colour multiplied by the image's colour (white leaves the icon as drawn).</summary>
    private static RColor Tint(EColor t, byte r, byte g, byte b) =>
        new((byte)(r * Math.Clamp(t.R, 0f, 1f)), (byte)(g * Math.Clamp(t.G, 0f, 1f)), (byte)(b * Math.Clamp(t.B, 0f, 1f)), (byte)(255 * Math.Clamp(t.A, 0f, 1f)));
}
