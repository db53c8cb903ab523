/*
 * Covers the formulas used in model files, the building of nested models from JSON, and the Sway
 * component. The formula tests parse and evaluate text directly. The nesting test writes a palette
 * and a model file into a temporary folder, loads them through ContentStore and ModelKit, and
 * builds the result inside a scene of a HeadlessHost, where the nodes can be inspected. Each test
 * has its own folder, created in the constructor and deleted in Dispose.
 */
using System.Numerics;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Effects;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Tests.Models;

public sealed class ModelKitTests : IDisposable
{
    /// <summary>
    /// The Guid keeps tests that run at the same time out of each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fjordheim-models-" + Guid.NewGuid().ToString("N"));

    public ModelKitTests() => Directory.CreateDirectory(Path.Combine(_root, ModelKit.FOLDER));

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a file in it is still open, must
        // not fail a test that passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// With d = 3 the fourth row is -1.5 + 0.4 + 2 * 2.2 / 2 = 1.1: the minus binds to the first
    /// term only, and * and / run left to right. Division by zero gives 0, not infinity, by rule.
    /// </summary>
    [Theory]
    [InlineData("w/2+0.6", 4f, 3f, 2.6f)]
    [InlineData("-w/2", 4f, 3f, -2f)]
    [InlineData("-(w/2+0.3)", 4f, 3f, -2.3f)]
    [InlineData("-d/2+0.4+2*(d-0.8)/2", 4f, 3f, 1.1f)]
    [InlineData("w * d - 1", 4f, 3f, 11f)]
    [InlineData("(w+d)/(w-d)", 4f, 3f, 7f)]
    [InlineData("w/0", 4f, 3f, 0f)]
    public void a_formula_follows_the_usual_order_of_arithmetic(string text, float w, float d, float expected)
    {
        var f = Formula.TryParse(text, new HashSet<string> { "w", "d" }, out var error);
        Assert.Null(error);
        Assert.Equal(expected, f!.Eval(new Dictionary<string, float> { ["w"] = w, ["d"] = d }), 4);
    }

    [Theory]
    [InlineData("w +", "ends too early")]
    [InlineData("(w", "closing bracket")]
    [InlineData("w w", "unexpected 'w'")]
    [InlineData("h*2", "unknown parameter 'h'")]
    [InlineData("w $ 2", "unexpected '$'")]
    public void a_broken_formula_says_what_is_wrong(string text, string message)
    {
        // A formula that cannot be parsed gives null and puts the reason in error; it does not
        // throw. Names outside the given set are rejected at parse time, before any value is
        // needed.
        Assert.Null(Formula.TryParse(text, new HashSet<string> { "w" }, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void a_model_inside_a_model_takes_its_parameters_and_colour_swaps_through_every_level()
    {
        File.WriteAllText(Path.Combine(_root, "palettes.json"), """{ "colours": { "RED": [200, 0, 0], "BLUE": [0, 0, 200], "GREEN": [0, 200, 0, 128] } }""");
        // The outer model passes w = 3 to the pair, which places Left at -w = -3 and hands the
        // slab w * 2 = 6. The slab's Top is then 6 wide and sits at 6 / 4 = 1.5. Right gets no
        // "with", so its slab keeps the default w of 1.
        File.WriteAllText(Path.Combine(_root, ModelKit.FOLDER, "kit.json"), """
        { "models": {
            "slab": { "params": { "w": 1 }, "parts": [ { "name": "Top", "shape": "box", "color": "RED", "pos": [0, "w/4", 0], "size": ["w", 0.5, 1], "shadow": 1.5 } ] },
            "pair": { "params": { "w": 2 }, "parts": [
                { "name": "Left", "model": "slab", "pos": ["-w", 0, 0], "with": { "w": "w*2" } },
                { "name": "Pivot", "pos": [0, 1, 0], "rot": [0, 90, 0], "scale": [2], "parts": [ { "name": "Right", "model": "slab", "recolor": { "RED": "BLUE" } } ] }
            ] },
            "outer": { "parts": [ { "name": "Pair", "model": "pair", "with": { "w": 3 }, "recolor": { "BLUE": "GREEN" } } ] }
        } }
        """);
        var store = new ContentStore(_root);
        var faults = new ContentFaults();
        var kit = ModelKit.Load(store, Palette.Load(store, "palettes.json", faults), faults);
        // Loading collects problems in faults, so this check comes first: a mistake in the JSON
        // shows here and not as a missing node further down.
        Assert.Empty(faults.All);

        var host = new HeadlessHost();
        SceneObject? built = null;
        host.Runtime.Scenes.Register("s", _ => built = kit.Build("outer", null, new Vector3(10f, 0f, 0f)));
        host.Runtime.Scenes.LoadNow("s");
        var pair = built!.Node.Find("Pair")!;
        var left = pair.Find("Left")!.Find("Top")!;
        Assert.Equal(new Vector3(-3f, 0f, 0f), pair.Find("Left")!.LocalPosition);
        Assert.Equal(new Vector3(6f, 0.5f, 1f), left.LocalScale);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), left.LocalPosition);
        var leftBox = left.Object.GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.FromBytes(200, 0, 0), leftBox.Color);
        Assert.True(leftBox.CastsBlobShadow);
        Assert.Equal(1.5f, leftBox.ShadowScale);
        // The inner swap (red to blue) is swapped again by the outer one (blue to green).
        var right = pair.Find("Pivot")!.Find("Right")!.Find("Top")!.Object.GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.FromBytes(0, 200, 0, 128), right.Color);
        // A scale list with a single number applies to all three axes.
        Assert.Equal(new Vector3(2f), pair.Find("Pivot")!.LocalScale);
        Assert.Equal(new Vector3(10f, 0f, 0f), built.Node.Position);
    }

    [Fact]
    public void a_sway_stays_within_its_reach_and_moves_on_its_own()
    {
        var host = new HeadlessHost();
        Sway? sway = null;
        host.Runtime.Scenes.Register("s", _ =>
        {
            var o = new SceneObject("Foam");
            // The rest position is set before Sway is added. The swing is measured around this 5,
            // not around the origin.
            o.Node.LocalPosition = new Vector3(5f, 0f, 0f);
            sway = o.AddComponent<Sway>();
            sway.Offset = new Vector3(0.5f, 0f, 0f);
            sway.Period = 2f;
        });
        host.Runtime.Scenes.LoadNow("s");
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            float x = sway!.Node.LocalPosition.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        // Each bound has two sides: x must come within 0.1 of both ends, 4.5 and 5.5, which proves
        // that it moves, and may pass them by no more than a thousandth.
        Assert.InRange(min, 4.5f - 1e-3f, 4.6f);
        Assert.InRange(max, 5.4f, 5.5f + 1e-3f);
    }
}
