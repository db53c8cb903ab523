/*
 * Exercises the interface layer: clicks, layout, draw lists, toggles, the joystick, and bars and
 * text placed in the world. Most tests build a canvas with UIBuilder, then either simulate a click
 * over two runtime steps or ask UISystem for rectangles and draw items. Layout and draw lists are
 * computed from the current state when asked for, so those checks often need no step. Pointer
 * tests have to set the input's view size and step the runtime for their events to arrive.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Input;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Engine.UI;
using System.Numerics;
using static Fjordheim.Engine.Tests.Presentation.PresentationFixture;

namespace Fjordheim.Engine.Tests.Presentation;

public class InterfaceTests
{
    /// <summary>
    /// Serves as an anchor: half way across and half way up the parent.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f);
    /// <summary>
    /// At this size one canvas unit is one pixel, so expected positions can be read straight from
    /// the layout numbers. A 540 by 960 view halves them.
    /// </summary>
    private static readonly Vector2 View = new(1080, 1920);

    private static void Click(Runtime rt, Vector2 at) => Click(rt, at, at);

    /// <summary>
    /// Press and release take one step each, because their edges hold for a single step. Separate
    /// points let a test press on one element and let go on another.
    /// </summary>
    private static void Click(Runtime rt, Vector2 down, Vector2 up)
    {
        rt.Input.Pointer = new PointerState { Position = down, IsDown = true, Pressed = true };
        rt.Step(Dt);
        rt.Input.Pointer = new PointerState { Position = up, Released = true };
        rt.Step(Dt);
    }

    /// <summary>
    /// A 400 by 160 button in the middle of the view, so View / 2, which is (540, 960), always hits
    /// it. The list gains an entry per click heard.
    /// </summary>
    private static (Runtime Rt, Canvas Canvas, Button Button, List<string> Clicks) ButtonScene()
    {
        var rt = new Runtime();
        rt.Input.ViewSize = View;
        var canvas = UIBuilder.ScreenCanvas(rt, "Game");
        var button = UIBuilder.Button(canvas.Node, "Upgrade", "UPGRADE", Centre, new Vector2(400, 160), Color.Green);
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("button"));
        rt.Step(Dt);
        return (rt, canvas, button, clicks);
    }

    [Fact]
    public void ClickOnTheButtonRunsItsListenersOnce()
    {
        var (rt, _, _, clicks) = ButtonScene();
        Click(rt, View / 2);
        Assert.Equal(["button"], clicks);
        Click(rt, new Vector2(50, 50)); // beside it
        // The entry from the first click is still there, so one entry means the second click was
        // not heard.
        Assert.Single(clicks);
    }

    [Fact]
    public void ClickOnAButtonUnderABlockingPanelGoesToThePanel()
    {
        var (rt, canvas, _, clicks) = ButtonScene();
        // Added after the button under the same canvas, so it lies on top, and its 900 by 900 area
        // covers the button completely.
        var panel = UIBuilder.Image(canvas.Node, "Popup", Centre, new Vector2(900, 900), new Color(0, 0, 0, 0.5f));
        var catcher = panel.Object.AddComponent<ClickCatcher>();
        rt.Step(Dt);
        Click(rt, View / 2);
        Assert.Empty(clicks);
        Assert.Equal(1, catcher.Clicks);

        // A panel that lets hits through (group not blocking) does not shield the button.
        panel.Object.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Click(rt, View / 2);
        // The list was empty until now, so this entry comes from the click that went through the
        // panel.
        Assert.Equal(["button"], clicks);
    }

    [Fact]
    public void HigherSortingCanvasIsOnTopWhateverItsAge()
    {
        var (rt, _, _, clicks) = ButtonScene();
        // This canvas is younger than the button's, so creation order alone would put its shade,
        // which fills the view, over the button.
        var low = UIBuilder.ScreenCanvas(rt, "Backdrop", sortingOrder: -5);
        UIBuilder.Image(low.Node, "Shade", Centre, new Vector2(1080, 1920), Color.Black);
        rt.Step(Dt);
        Click(rt, View / 2);
        Assert.Single(clicks);

        // Raised above the button's canvas, the same shade now takes the click, and the count
        // stays at the one from before.
        low.SortingOrder = 5;
        Click(rt, View / 2);
        Assert.Single(clicks);
    }

    /// <summary>
    /// The flag says whether a click made from code is refused as well. Without its image the
    /// button is merely out of the pointer's reach, so the call still works.
    /// </summary>
    [Theory]
    [InlineData("not interactable", true)]
    [InlineData("group not interactable", true)]
    [InlineData("inactive", true)]
    [InlineData("image disabled", false)] // nothing catches the pointer, but code may still press it
    public void AButtonThatIsOffIgnoresClicks(string how, bool refusesCode)
    {
        var (rt, _, button, clicks) = ButtonScene();
        switch (how)
        {
            case "not interactable": button.Interactable = false; break;
            case "group not interactable": button.Object.AddComponent<CanvasGroup>().Interactable = false; break;
            case "inactive": button.Object.SetActive(false); break;
            case "image disabled": button.GetComponent<Image>()!.Enabled = false; break;
        }
        Click(rt, View / 2);
        Assert.Empty(clicks);
        // Goes straight to the button without any hit test, which separates a button that is off
        // from one that cannot be hit.
        button.Click();
        Assert.Equal(refusesCode ? 0 : 1, clicks.Count);
    }

    [Fact]
    public void PressOnOneElementAndReleaseOnAnotherIsNoClick()
    {
        var (rt, canvas, _, clicks) = ButtonScene();
        // Anchored a tenth of the way up, well clear of the first button, so the two cannot be hit
        // by the same point.
        var other = UIBuilder.Button(canvas.Node, "Other", "", new Vector2(0.5f, 0.1f), new Vector2(300, 100), Color.Blue);
        other.OnClick.AddListener(() => clicks.Add("other"));
        rt.Step(Dt);
        var otherCentre = UISystem.For(rt).ScreenRectOf(other.GetComponent<Image>()!, View, null)!.Value.Center;
        // Neither button may react: the first was pressed but not released on, the second released
        // on but never pressed.
        Click(rt, View / 2, otherCentre);
        Assert.Empty(clicks);
        Click(rt, otherCentre);
        Assert.Equal(["other"], clicks);
    }

    /// <summary>
    /// The three sizes share the 9:16 shape of the 1080 by 1920 layout, so only the scale differs
    /// between them.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    public void TopRightButtonSitsAtTheSameNormalisedPlaceAtEveryPortraitSize(int w, int h)
    {
        var rt = new Runtime();
        var view = new Vector2(w, h);
        rt.Input.ViewSize = view;
        var canvas = UIBuilder.ScreenCanvas(rt, "Hud");
        // Anchored to the top right corner and moved 40 units in from both edges. Being 160 wide,
        // its left edge is 200 units from the right; in a 540 wide view that is 540 - 100 = 440
        // pixels.
        var button = UIBuilder.Button(canvas.Node, "Settings", "", Vector2.One, new Vector2(160, 160), Color.Gray, new Vector2(-40, -40));
        var r = UISystem.For(rt).ScreenRectOf(button.GetComponent<Image>()!, view, null)!.Value;
        Assert.Equal(1f - 200f / 1080f, r.X / w, 4);
        Assert.Equal(40f / 1920f, r.Y / h, 4);
        Assert.Equal(160f / 1080f, r.Width / w, 4);

        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        rt.Step(Dt);
        // Clicking the computed centre shows that hit testing uses the same rectangle as the
        // layout at this size.
        Click(rt, r.Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void StretchedAndOffsetElementsFollowTheirParent()
    {
        var rt = new Runtime();
        var canvas = UIBuilder.ScreenCanvas(rt, "c");
        // Hangs from the top edge by its own top, 100 units down. In the 1080 wide view it covers
        // X from 240 to 840 and Y from 100 to 200.
        var bar = UIBuilder.Element(canvas.Node, "bar", new Vector2(0.5f, 1f), new Vector2(600, 100), new Vector2(0, -100));
        var fill = UIBuilder.Element(bar.Node, "fill", Centre, Vector2.Zero);
        fill.Stretch();
        // Minimum offsets move the lower left corner in and maximum offsets the upper right one,
        // so the maximum is negative to shrink the element. The size becomes 600 - 20 by 100 - 20.
        fill.OffsetMin = new Vector2(10, 10);
        fill.OffsetMax = new Vector2(-10, -10);
        Assert.Equal(new Vector2(580, 80), fill.Size);
        var image = fill.Object.AddComponent<Image>();
        var r = UISystem.For(rt).ScreenRectOf(image, View, null)!.Value;
        // Screen rectangles count Y down from the top: the bar's corner at (240, 100) plus the
        // inset of 10.
        Assert.Equal(new ScreenRect(250, 110, 580, 80), r);
    }

    [Fact]
    public void ViewPointsConvertIntoAnElementsOwnSpace()
    {
        var rt = new Runtime();
        var canvas = UIBuilder.ScreenCanvas(rt, "c");
        var panel = UIBuilder.Element(canvas.Node, "panel", Centre, new Vector2(400, 400), new Vector2(100, 200));
        panel.Node.LocalScale = new Vector3(2, 2, 1);
        var view = new Vector2(540, 960); // half scale
        // The panel's offset of (100, 200) is 50 pixels right and 100 up at half scale. View Y
        // counts down, so its pivot is at (320, 380) and must map to zero.
        Assert.True(panel.TryViewToLocal(new Vector2(270 + 50, 480 - 100), view, out var atPivot));
        Assert.True(atPivot.Length() < 1e-3f);
        Assert.True(panel.TryViewToLocal(new Vector2(270 + 50 + 10, 480 - 100 - 10), view, out var offset));
        Assert.True(Vector2.Distance(new Vector2(10, 10), offset) < 1e-3f, $"{offset}"); // 10 px = 20 units / scale 2
        // An element with no canvas above it has no place in the view, so the conversion reports
        // failure.
        var loose = new SceneObject(rt, "loose").AddComponent<RectTransform>();
        Assert.False(loose.TryViewToLocal(Vector2.Zero, view, out _));
    }

    [Fact]
    public void NodeTweensMoveElementsAndAnchoredPositionFollows()
    {
        var rt = new Runtime();
        var canvas = UIBuilder.ScreenCanvas(rt, "c");
        var menu = UIBuilder.Element(canvas.Node, "menu", Centre, new Vector2(200, 200), new Vector2(500, 0));
        // Linear easing makes the halfway value predictable: 500 units in half a second leaves 250
        // after a quarter.
        menu.Node.TweenLocalMoveX(0f, 0.5f).SetEase(Ease.Linear);
        Run(rt, 0.25f);
        Assert.Equal(250f, menu.AnchoredPosition.X, 0);
        Run(rt, 0.5f);
        // The run goes past the end of the tween. The comparison is exact, so the tween has to
        // finish on its target and stay there.
        Assert.Equal(Vector2.Zero, menu.AnchoredPosition);

        menu.TweenSizeDelta(new Vector2(400, 400), 0.2f).SetEase(Ease.Linear);
        Run(rt, 0.3f);
        Assert.Equal(new Vector2(400, 400), menu.SizeDelta);
    }

    [Fact]
    public void DrawListIsBackToFrontWithGroupOpacityAndFill()
    {
        var rt = new Runtime();
        var canvas = UIBuilder.ScreenCanvas(rt, "c");
        var back = UIBuilder.Image(canvas.Node, "back", Centre, new Vector2(400, 40), Color.White);
        var fill = UIBuilder.Image(back.Rect.Node, "fill", Centre, Vector2.Zero, Color.Red);
        fill.Rect.Stretch();
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0.25f;
        // Sits on the back image, so its opacity also applies to the fill below it, whose own
        // colour is opaque: 1 × 0.5. The label is outside the group.
        var group = back.Object.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var label = UIBuilder.Text(canvas.Node, "label", "120", Centre, new Vector2(200, 60), 40, Color.White);

        var items = new List<UIDrawItem>();
        UISystem.For(rt).BuildDrawList(new Vector2(540, 960), null, items);
        // A parent comes before its children, and a later sibling after all of them.
        Assert.Equal(["back", "fill", "label"], items.Select(i => i.Source!.Object.Name));
        Assert.Equal(0.5f, items[1].Color.A, 4);
        Assert.Equal(0.25f, items[1].FillAmount);
        Assert.Equal(20f, items[2].FontSize, 3); // 40 canvas units at half scale
        // The draw item keeps the full rectangle and the fill amount separately. The bar is 400
        // units, 200 pixels at half scale, so a quarter of it is 50 pixels starting at the left
        // edge.
        var part = Image.FilledPart(items[1].Rect, items[1].Fill, items[1].FillOrigin, items[1].FillAmount);
        Assert.Equal(items[1].Rect.Width / 4, part.Width, 3);
        Assert.Equal(items[1].Rect.X, part.X);

        label.Text = "";
        fill.FillAmount = 0f;
        UISystem.For(rt).BuildDrawList(new Vector2(540, 960), null, items);
        // Empty text and an empty fill produce no draw item, which leaves the back image. The same
        // list is passed again, so it must also be cleared before it is filled.
        Assert.Single(items);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckmark()
    {
        var rt = new Runtime();
        var canvas = UIBuilder.ScreenCanvas(rt, "c");
        var rt2 = UIBuilder.Element(canvas.Node, "sound", Centre, new Vector2(120, 120));
        rt2.Object.AddComponent<Image>();
        var toggle = rt2.Object.AddComponent<Toggle>();
        var check = UIBuilder.Image(rt2.Node, "check", Centre, new Vector2(80, 80), Color.Green);
        // The checkmark covers the middle of the toggle, exactly where the clicks land, so it is
        // kept from catching the pointer.
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        // Starting from off makes the first click report true; the call itself raises no change
        // event.
        toggle.SetIsOnWithoutNotify(false);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        rt.Step(Dt);
        Click(rt, View / 2);
        Click(rt, View / 2);
        Click(rt, View / 2);
        Assert.Equal([true, false, true], seen);
        Assert.True(check.Enabled);
    }

    /// <summary>
    /// The last row has length 5, so it is scaled down to (3 / 5, 4 / 5). The one before already
    /// has length 1 and passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.03f, 0f, 0f, 0f)]   // inside the dead zone
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(3f, 4f, 0.6f, 0.8f)]  // the input keeps to the unit disc
    public void JoystickReportsTheInputDirection(float x, float y, float h, float v)
    {
        var rt = new Runtime();
        var canvas = UIBuilder.ScreenCanvas(rt, "c");
        var stick = UIBuilder.Element(canvas.Node, "Joystick", new Vector2(0.5f, 0.2f), new Vector2(300, 300)).Object.AddComponent<Joystick>();
        rt.Input.Joystick = new Vector2(x, y);
        // Read without a step in between, since the properties work from the current input.
        Assert.Equal(h, stick.Horizontal, 5);
        Assert.Equal(v, stick.Vertical, 5);
        Assert.Equal(new Vector2(h, v), stick.Direction);
    }

    [Fact]
    public void JoystickDrawsWhereTheDragStartedOnlyWhileHeld()
    {
        var rt = new Runtime();
        var canvas = UIBuilder.ScreenCanvas(rt, "c");
        UIBuilder.Element(canvas.Node, "Joystick", new Vector2(0.5f, 0.2f), new Vector2(300, 300)).Object.AddComponent<Joystick>();
        var items = new List<UIDrawItem>();
        UISystem.For(rt).BuildDrawList(View, null, items);
        Assert.Empty(items);
        // The widget is known to the system even while it draws nothing.
        Assert.True(UISystem.For(rt).HasJoystickWidget);
        rt.Input.JoystickOrigin = new Vector2(300, 1500);
        rt.Input.Joystick = new Vector2(1, 0);
        UISystem.For(rt).BuildDrawList(View, null, items);
        Assert.Equal(2, items.Count);
        // The base is drawn around the point where the drag began, not at the widget's own anchor.
        // The second item is the knob, pushed right by the input.
        Assert.Equal(new Vector2(300, 1500), items[0].Rect.Center);
        Assert.True(items[1].Rect.Center.X > 300);
    }

    [Fact]
    public void WorldSpaceBarFacesTheCameraAndDrawsAboveItsOwner()
    {
        var rt = new Runtime();
        var view = new Vector2(540, 960);
        rt.Input.ViewSize = view;
        var cam = new SceneObject(rt, "cam") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 8, -8);
        cam.Node.LookAt(new Vector3(0, 1, 0));
        var owner = new SceneObject(rt, "soldier");
        owner.Node.Position = new Vector3(1, 0, 0);
        // The bar's canvas is a child of the owner, so its local position is a height above the
        // owner and it moves along with it.
        var bar = UIBuilder.WorldCanvas(rt, "HealthBar", new Vector2(120, 20), 100f, owner.Node);
        bar.Node.LocalPosition = new Vector3(0, 2.4f, 0);
        bar.Object.AddComponent<FaceCamera>();
        var fill = UIBuilder.Image(bar.Node, "fill", Centre, Vector2.Zero, Color.Red);
        fill.Rect.Stretch();
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0.5f;
        // The step gives FaceCamera the chance to turn the bar; until then it has its starting
        // orientation.
        rt.Step(Dt);

        // A dot product close to 1 means the bar looks the same way as the camera, so it is
        // parallel to the picture plane.
        Assert.True(Vector3.Dot(bar.Node.Forward, cam.Node.Forward) > 0.999f);
        var items = new List<UIDrawItem>();
        UISystem.For(rt).BuildDrawList(view, null, items);
        var drawn = Assert.Single(items);
        var feet = cam.WorldToScreen(owner.Node.Position, view);
        var head = cam.WorldToScreen(owner.Node.Position + new Vector3(0, 2.4f, 0), view);
        // Screen Y grows downward, so being above the feet means a smaller value.
        Assert.True(drawn.Rect.Bottom < feet.Y, "the bar is above the feet on screen");
        // The bar is half full, yet its rectangle is still centred on the owner: the rectangle is
        // that of the whole bar.
        Assert.Equal(head.X, drawn.Rect.Center.X, 0);
        Assert.Equal(head.Y, drawn.Rect.Center.Y, 0);
        Assert.InRange(drawn.Rect.Width, 20f, 200f);
        Assert.True(drawn.Depth > 0);

        // Behind the camera nothing is drawn.
        owner.Node.Position = new Vector3(0, 0, -30);
        UISystem.For(rt).BuildDrawList(view, null, items);
        Assert.Empty(items);
    }

    [Fact]
    public void WorldTextScalesWithDistanceAndHidesWhenEmpty()
    {
        var rt = new Runtime();
        var view = new Vector2(540, 960);
        var cam = new SceneObject(rt, "cam").AddComponent<Camera>();
        var near = new SceneObject(rt, "near").AddComponent<WorldText>();
        near.Text = "3/10";
        near.Node.Position = new Vector3(0, 0, 5);
        var far = new SceneObject(rt, "far").AddComponent<WorldText>();
        far.Text = "FULL";
        far.Node.Position = new Vector3(0, 0, 20);
        var items = new List<UIDrawItem>();
        // The camera has no main tag and is passed in explicitly.
        UISystem.For(rt).BuildDrawList(view, cam, items);
        Assert.Equal(["FULL", "3/10"], items.Select(i => i.Text)); // far first
        // Size falls off with distance: the near text is at 5 and the far one at 20, so the ratio
        // is 20 / 5 = 4.
        Assert.Equal(4f, items[1].FontSize / items[0].FontSize, 3);
        far.Text = "";
        UISystem.For(rt).BuildDrawList(view, cam, items);
        Assert.Single(items);
    }

    [Fact]
    public void EventSystemSurvivesASceneLoad()
    {
        var rt = new Runtime();
        rt.Scenes.Register("a", _ => UIBuilder.ScreenCanvas(rt, "c"));
        rt.Scenes.Register("b", _ =>
        {
            var c = UIBuilder.ScreenCanvas(rt, "c2");
            var b = UIBuilder.Button(c.Node, "b", "", Centre, new Vector2(200, 200), Color.White);
            // Renaming the object leaves a mark that can be looked up in the runtime afterwards.
            b.OnClick.AddListener(() => b.Object.Name = "clicked");
        });
        rt.Scenes.LoadNow("a");
        rt.Step(Dt);
        rt.Scenes.LoadNow("b");
        rt.Step(Dt);
        Click(rt, View / 2);
        // The click must reach the button of the second scene, after the first scene's interface
        // has been replaced.
        Assert.NotNull(rt.FindByName("clicked"));
        // Both scenes build a canvas, yet a single event system may remain; a second one could
        // handle the same pointer twice.
        Assert.Single(rt.FindAll<EventSystem>());
    }

    /// <summary>
    /// Counts the clicks that reach its object, which shows that a blocking panel receives a click
    /// rather than just swallowing it.
    /// </summary>
    private sealed class ClickCatcher : Component, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEvent e) => Clicks++;
    }
}
