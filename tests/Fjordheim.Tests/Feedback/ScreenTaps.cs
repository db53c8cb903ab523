/*
 * Turns an interface element into a point on the screen and drives the host's pointer there, so
 * tests go through input rather than call handlers. A tap takes two host steps, one with the
 * pointer down and one with it released. Elements can also be looked up by object name.
 */
using System.Numerics;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.UI;

namespace Fjordheim.Tests.Feedback;

/// <summary>Presses on the interface as a finger would: down on an element's middle (or a point along it), up, one frame each.</summary>
public static class ScreenTaps
{
    public static Vector2 centreOf(HeadlessHost host, Graphic g, float alongX = 0.5f)
    {
        var ui = UISystem.For(host.Runtime);
        var rect = ui.ScreenRectOf(g, host.Runtime.Input.ViewSize, ui.DefaultCamera());
        Assert.True(rect is not null, $"'{g.Object.Name}' is not on the screen");
        // With alongX 0.3, a rectangle starting at 100 and 200 wide gives x = 160.
        return new Vector2(rect!.Value.X + rect.Value.Width * alongX, rect.Value.Y + rect.Value.Height * 0.5f);
    }

    public static void tap(HeadlessHost host, Graphic g, float alongX = 0.5f)
    {
        var at = centreOf(host, g, alongX);
        var input = host.Runtime.Input;
        input.Pointer.Position = at;
        input.Pointer.IsDown = true;
        input.Pointer.Pressed = true;
        // The press gets a frame of its own, so the interface sees down before up.
        host.Step();
        input.Pointer.IsDown = false;
        input.Pointer.Released = true;
        host.Step();
    }

    /// <summary>The first object of that name anywhere under the widget.</summary>
    public static Fjordheim.Engine.Scenes.SceneNode? find(Fjordheim.Engine.Scenes.Component under, string name)
    {
        var stack = new System.Collections.Generic.Stack<Fjordheim.Engine.Scenes.SceneNode>();
        stack.Push(under.Node);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (n.Object.Name == name) return n;
            // Pushed last to first, so the first child is popped next and the search runs in
            // hierarchy order.
            for (int i = n.ChildCount - 1; i >= 0; i--) stack.Push(n.GetChild(i));
        }
        return null;
    }

    public static void tap(HeadlessHost host, Fjordheim.Engine.Scenes.Component widget, float alongX = 0.5f) =>
        tap(host, widget.GetComponent<Image>() ?? throw new Xunit.Sdk.XunitException($"'{widget.Object.Name}' has no image to press"), alongX);
}
