/*
 * Steps a flickering point light through 600 frames and checks that its intensity, range and
 * position are the starting values plus offsets scaled from currentValue. The test does not fix
 * the targets or speeds, so it checks bounds and relations between values, not an exact sequence.
 * A second test runs the component on an object without a light.
 */
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace TovikLib.Tests;

/// <summary>The flame wobble: brightness, reach and place follow one drifting point inside the unit sphere.</summary>
public class LightFlicker2Tests : WorldTest
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Brightness_reach_and_place_follow_the_drifting_point_which_picks_a_new_target_when_reached(float speed)
    {
        var o = new SceneObject("Torch");
        o.Node.LocalPosition = new Vector3(2f, 2f, 5f);
        var light = o.AddComponent<PointLight>();
        light.Intensity = 4f;
        light.Range = 6f;
        var wobble = o.AddComponent<LightFlicker2>();
        wobble.speed = speed;
        runtime.Step(1f / 60f);

        Assert.Equal(4f, wobble.startIntensity);
        Assert.Equal(6f, wobble.startRange);
        Assert.Equal(new Vector3(2f, 2f, 5f), wobble.startPos);
        int targets = 0;
        var last = wobble.targetValue;
        for (int i = 0; i < 600; i++)
        {
            // At speed 0.5 the allowed range is 5 to 20.
            Assert.InRange(wobble.randomSpeed, 10f * speed, 40f * speed);
            Assert.True(wobble.targetValue.Length() <= 1f + 1e-5f);
            var before = Vector3.Distance(wobble.currentValue, wobble.targetValue);
            runtime.Step(1f / 60f);
            var c = wobble.currentValue;
            // With each part of the point between -1 and 1, intensity stays within 1 to 7 and
            // range within 5.4 to 6.6, while the position moves at most 0.3 from its start.
            Assert.Equal(4f + 3f * c.X, light.Intensity, 4);
            Assert.Equal(6f + 0.6f * c.Y, light.Range, 4);
            Assert.True(Vector3.Distance(new Vector3(2f, 2f, 5f) + c * 0.3f, o.Node.LocalPosition) < 1e-4f);
            // When the target changed during the step, the earlier distance refers to another
            // point, so the approach is checked only while the target stays the same.
            if (wobble.targetValue != last) { targets++; last = wobble.targetValue; }
            else Assert.True(Vector3.Distance(c, wobble.targetValue) <= before + 1e-5f, "the point drifted away from its target");
        }
        // Ten seconds of flame reach many targets.
        Assert.True(targets > 10, $"only {targets} new targets");
    }

    [Fact]
    public void Without_a_light_it_does_nothing()
    {
        var o = new SceneObject("Bare");
        var wobble = o.AddComponent<LightFlicker2>();
        run(0.5f);
        // A missing light stops the position wobble too, although moving the node needs no light.
        Assert.Equal(Vector3.Zero, o.Node.LocalPosition);
        Assert.Null(wobble.light);
    }
}
