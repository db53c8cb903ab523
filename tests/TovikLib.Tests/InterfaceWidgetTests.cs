/*
 * Drives interface components on a screen canvas and checks what they write to the image, label,
 * button or node they sit on. The animator and the fitter act when their object becomes active, so
 * those tests add them to an inactive object, fill in the fields and then activate it. The switch
 * is hooked to a button and tested through both setState and a click. The effect scaler is given a
 * screen size directly through fit, so no test depends on a real screen.
 */
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.UI;

namespace TovikLib.Tests;

/// <summary>The small interface widgets: flip-book, three-way switch, aspect fitter and effect scaler.</summary>
public class InterfaceWidgetTests : WorldTest
{
    private Image image(string name = "Picture", Vector2? size = null)
    {
        var canvas = UIBuilder.ScreenCanvas(runtime, "Canvas");
        // A Vector2 cannot be a default argument with a value other than its zero default, so null
        // stands for 200 by 200.
        return UIBuilder.Image(canvas.Node, name, new Vector2(0.5f), size ?? new Vector2(200, 200), Color.White);
    }

    [Fact]
    public void The_flip_book_runs_its_frames_in_one_pass_time_stops_after_one_pass_without_loop_and_rejects_a_frame_out_of_range()
    {
        var picture = image();
        // Inactive while the fields are filled, so the animator finds its sprites and timing when
        // it is activated; frame "a" then shows without a step.
        picture.Object.SetActive(false);
        var anim = picture.Object.AddComponent<UIAnimator>();
        anim._image = picture;
        anim._sprites = new() { "a", "b", "c", "d" };
        anim._animationCompleteTime = 1f;
        anim._loop = false;
        picture.Object.SetActive(true);
        Assert.Equal("a", picture.Icon);
        // Four frames in one second last 0.25 s each: 0.3 s falls in frame 1, "b", and 0.8 s in
        // frame 3, "d".
        run(0.3f);
        Assert.Equal("b", picture.Icon);
        run(0.5f);
        Assert.Equal("d", picture.Icon);
        run(1f);
        // One pass only: it stays on the last frame.
        Assert.Equal("d", picture.Icon);

        // Stepping by hand wraps from the last frame to frame 0 even though looping is off.
        anim.nextFrame();
        Assert.Equal("a", picture.Icon);
        anim.setFrame(2);
        Assert.Equal("c", picture.Icon);
        // Four sprites allow the indices 0 to 3, so 4 is the first one refused.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => anim.setFrame(4));
        Assert.Contains("[UIAnimator::setFrame(int _)] index:4 is out of bounds.", e.Message);

        // Switched off and on again it starts over from frame 0, and a looping one keeps going.
        anim._loop = true;
        picture.Object.SetActive(false);
        picture.Object.SetActive(true);
        Assert.Equal("a", picture.Icon);
        // 1.3 s is one full pass plus 0.3 s, which lands on frame 1 again.
        run(1.3f);
        Assert.Equal("b", picture.Icon);
    }

    /// <summary>
    /// Selected shows the picture without the caption, Unselected shows both, and Disabled hides
    /// both and stops the button from reacting.
    /// </summary>
    [Theory]
    [InlineData(UISwitchState.Selected, "on", true, false, true)]
    [InlineData(UISwitchState.Unselected, "off", true, true, true)]
    [InlineData(UISwitchState.Disabled, "", false, false, false)]
    public void A_switch_shows_each_state_and_tells_its_listener(UISwitchState state, string icon, bool imageOn, bool textOn, bool interactable)
    {
        var canvas = UIBuilder.ScreenCanvas(runtime, "Canvas");
        var button = UIBuilder.Button(canvas.Node, "Switch", "CAPTION", new Vector2(0.5f), new Vector2(300, 120), Color.White);
        var sw = button.Object.AddComponent<UISwitch>();
        sw._on = "on";
        sw._off = "off";
        // Takes the button's own label if there is one and builds a caption otherwise, so the
        // switch has a text to show or hide in either case.
        sw._text = button.Object.Node.Find("Label")?.Object.GetComponent<TextLabel>() ?? UIBuilder.Text(button.Node, "Caption", "X", new Vector2(0.5f), new Vector2(300, 120), 30, Color.White);
        sw.hook(button);
        var heard = new List<UISwitchState>();
        sw.onStateChange = heard.Add;
        var picture = button.GetComponent<Image>()!;
        if (state == UISwitchState.Disabled) picture.Icon = "";

        sw.setState(state);
        Assert.Equal(imageOn, picture.Enabled);
        if (imageOn) Assert.Equal(icon, picture.Icon);
        Assert.Equal(textOn, sw._text!.Enabled);
        Assert.Equal(interactable, button.Interactable);
        // A click applies the same state again.
        button.Click();
        // An interactable switch is heard twice, once from setState and once from the click. A
        // disabled one ignores the click and is heard once.
        Assert.Equal(interactable ? new[] { state, state } : new[] { state }, heard);
    }

    /// <summary>
    /// A 100 by 200 picture in a 400 by 200 rect keeps height 200 and gets width 200 * 100 / 200 =
    /// 100, so the rate is 100 / 400 = 0.25 across and 1 down. With equal proportions, as in the
    /// last row, the rect keeps its size and is not cut down to the texture's 200.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f, 400f, 200f, 100f, 200f, 0.25f, 1f)]
    [InlineData(400f, 100f, 200f, 200f, 200f, 50f, 1f, 0.25f)]
    [InlineData(200f, 200f, 300f, 300f, 300f, 300f, 1f, 1f)]
    public void The_fitter_shrinks_the_longer_side_to_the_picture_and_the_effect_beside_it_follows(
        float texW, float texH, float rectW, float rectH, float wantW, float wantH, float rateX, float rateY)
    {
        var picture = image(size: new Vector2(rectW, rectH));
        // The texture size must be set before activation, because the fitted size is checked right
        // after it without a step.
        picture.Object.SetActive(false);
        var fitter = picture.Object.AddComponent<UIAspectRatioFitter>();
        fitter._textureRect = new Vector2(texW, texH);
        picture.Object.SetActive(true);
        Assert.Equal(wantW, picture.Rect.SizeDelta.X, 2);
        Assert.Equal(wantH, picture.Rect.SizeDelta.Y, 2);
        Assert.Equal(new Vector2(rateX, rateY), fitter._exchangeRate);

        var effect = picture.Object.AddComponent<UIVFXComponent>();
        effect._aspectFitter = fitter;
        effect._initialScale = new Vector3(2f, 2f, 2f);
        effect.fit(new Vector2(540f, 960f));
        // The screen gives 0.5 on both axes, which is then multiplied by the fitter's rate and the
        // initial scale. In the first row X is 0.5 * 0.25 * 2 = 0.25 and Y is 1; Z is 1 and does
        // not take the initial 2.
        Assert.Equal(new Vector3(0.5f * rateX * 2f, 0.5f * rateY * 2f, 1f), effect.Node.LocalScale);
    }

    [Theory]
    // Wider than half: the smaller ratio; taller: the larger.
    [InlineData(1080f, 1080f, 0.5625f)]
    [InlineData(540f, 1920f, 1f)]
    public void An_evenly_scaled_effect_picks_its_ratio_by_the_screen_shape(float w, float h, float want)
    {
        var effect = image().Object.AddComponent<UIVFXComponent>();
        effect._useCustomRatio = true;
        // The expected values fit a 1080 by 1920 reference. A 1080 by 1080 screen gives ratios 1
        // and 0.5625 and takes the smaller; 540 by 1920 gives 0.5 and 1 and takes the larger. Both
        // axes get the same number.
        effect.fit(new Vector2(w, h));
        Assert.Equal(want, effect.Node.LocalScale.X, 4);
        Assert.Equal(want, effect.Node.LocalScale.Y, 4);
    }

    [Fact]
    public void A_fitter_without_a_picture_warns_with_its_object_name()
    {
        var canvas = UIBuilder.ScreenCanvas(runtime, "Canvas");
        var bare = UIBuilder.Element(canvas.Node, "Bare", new Vector2(0.5f), new Vector2(100, 100));
        bare.Object.AddComponent<UIAspectRatioFitter>();
        // Adding the component is enough to get the warning; no frame is stepped.
        Assert.Contains("[UIAspectRatioFitter::Start] image is not active: Bare", warnings);
    }
}
