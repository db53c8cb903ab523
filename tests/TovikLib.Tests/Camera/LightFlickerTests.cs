/*
 * Steps a simulated world frame by frame and samples a point light to pin down the range and
 * smoothness of LightFlicker, then checks PerlinNoise on its own. The runtime and the collected
 * errors come from the WorldTest base.
 */
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace TovikLib.Tests;

public sealed class LightFlickerTests : WorldTest
{
    [Fact]
    public void the_light_wavers_between_half_and_all_of_its_starting_intensity()
    {
        var torch = new SceneObject("Torch");
        var light = torch.AddComponent<PointLight>();
        // Set before the first step, because the expected bounds, 1 to 2, are half and all of this
        // value.
        light.Intensity = 2f;
        var flicker = torch.AddComponent<LightFlicker>();
        flicker._flickerSpeed = 3f;

        var seen = new List<float>();
        // 300 steps of 1/60 s cover five seconds of flicker.
        for (int f = 0; f < 300; f++) { runtime.Step(1f / 60f); seen.Add(light.Intensity); }

        Assert.Equal(2f, flicker.initialIntensity);
        Assert.All(seen, i => Assert.InRange(i, 1f, 2f));
        Assert.True(seen.Max() - seen.Min() > 0.2f, "the light should visibly flicker");
        // Smooth, not random: neighbouring frames stay close.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(MathF.Abs(p.First - p.Second) < 0.2f));
    }

    [Fact]
    public void without_a_light_it_does_nothing()
    {
        new SceneObject("Empty").AddComponent<LightFlicker>();
        runtime.Step(1f / 60f);
        Assert.Empty(errors);
    }

    [Fact]
    public void noise_is_repeatable_and_stays_in_the_unit_range()
    {
        for (float x = -20f; x < 20f; x += 0.173f)
        {
            float n = PerlinNoise.Sample(x, x * 0.7f);
            Assert.InRange(n, 0f, 1f);
            Assert.Equal(n, PerlinNoise.Sample(x, x * 0.7f));
        }
        // A coordinate that is not a number must give the middle value, not spread NaN.
        Assert.Equal(0.5f, PerlinNoise.Sample(float.NaN, 1f));
    }
}
