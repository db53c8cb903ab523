using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using System.Numerics;
using static Fjordheim.Engine.Tests.Presentation.PresentationFixture;

namespace Fjordheim.Engine.Tests.Presentation;

/// <summary>The grid layout, a camera drawn into a rectangle, and wrapping text.</summary>
public class LayoutPiecesTests
{
    // At the reference size one canvas unit is one view pixel, so expected rectangles read as designed.
    private static readonly Vector2 View = new(1080, 1920);

    private static (Runtime Rt, Canvas Canvas) Screen()
    {
        var rt = new Runtime();
        rt.Input.ViewSize = View;
        return (rt, UIBuilder.ScreenCanvas(rt, "Screen"));
    }

    private static ScreenRect RectOf(Runtime rt, Graphic g) => UISystem.For(rt).ScreenRectOf(g, View, null)!.Value;

    [Theory]
    [InlineData(3, -1, 7, 180f, 300f)]  // three fixed columns: the eighth cell is the second of the third row
    [InlineData(0, -1, 3, 420f, 60f)]   // as many as fit in 500 units (four of 100 with 20 gaps) ...
    [InlineData(0, -1, 4, 60f, 180f)]   // ... and the fifth starts the second row
    [InlineData(3, 2, 4, 60f, 180f)]    // a switched-off child takes no cell: the fifth child is the fourth cell
    public void grid_cells_follow_child_order_row_by_row(int columns, int hiddenIndex, int childIndex, float expectX, float expectY)
    {
        var (rt, canvas) = Screen();
        var panel = UIBuilder.Element(canvas.Node, "Grid", new Vector2(0f, 1f), new Vector2(500, 800), pivot: new Vector2(0f, 1f));
        var grid = panel.Object.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(20, 20);
        grid.Padding = new Vector2(10, 10);
        grid.Columns = columns;
        var cells = new List<Image>();
        for (int i = 0; i < 9; i++) cells.Add(UIBuilder.Image(panel.Node, "Cell" + i, new Vector2(0.5f), new Vector2(7, 7), Color.White));
        if (hiddenIndex >= 0) cells[hiddenIndex].Object.SetActive(false);
        rt.Step(Dt);

        var r = RectOf(rt, cells[childIndex]);
        Assert.Equal(new Vector2(100, 100), r.Size);
        Assert.Equal(expectX, r.Center.X, 0.01f);
        Assert.Equal(expectY, r.Center.Y, 0.01f);
        // Cell 0 sits in the padded corner whatever the settings.
        Assert.Equal(new Vector2(10, 10), RectOf(rt, cells[0]).Min);
    }

    [Fact]
    public void a_camera_view_hands_its_rectangle_to_the_camera_and_asks_for_its_picture_in_drawing_order()
    {
        var (rt, canvas) = Screen();
        var back = UIBuilder.Image(canvas.Node, "Back", new Vector2(0.5f), new Vector2(1080, 1920), Color.Black);
        var viewRect = UIBuilder.Element(canvas.Node, "HeroView", new Vector2(0f, 1f), new Vector2(540, 480), new Vector2(0, -240), pivot: new Vector2(0f, 1f));
        var view = viewRect.Object.AddComponent<CameraView>();
        var front = UIBuilder.Image(canvas.Node, "Badge", new Vector2(0.5f), new Vector2(50, 50), Color.White);
        var camObject = new SceneObject(rt, "BackPackCamera");
        camObject.Node.Position = new Vector3(0, 1, -5);
        var cam = camObject.AddComponent<Camera>();
        view.Camera = cam;
        rt.Step(Dt);

        // The picture goes only into the rectangle: as an overlay it is no longer the view's own camera.
        Assert.Equal(CameraRole.Overlay, cam.Role);
        Assert.NotSame(cam, CameraViews.PictureCamera(rt));
        var items = new List<UIDrawItem>();
        UISystem.For(rt).BuildDrawList(View, null, items);
        int backAt = items.FindIndex(i => i.Source == back), viewAt = items.FindIndex(i => i.Source == view), frontAt = items.FindIndex(i => i.Source == front);
        Assert.True(backAt < viewAt && viewAt < frontAt);
        Assert.Equal(UIDrawKind.CameraView, items[viewAt].Kind);
        Assert.Same(cam, items[viewAt].Camera);
        Assert.Equal(new ScreenRect(0, 240, 540, 480), items[viewAt].Rect);

        // What the camera looks straight at lands in the middle of its rectangle, not of the view.
        var ahead = CameraViews.WorldToView(cam, cam.Node.Position + cam.Node.Forward * 5f, View);
        Assert.Equal(270f, ahead.X, 0.5f);
        Assert.Equal(480f, ahead.Y, 0.5f);

        // Switched off, the camera is not drawn anywhere.
        camObject.SetActive(false);
        UISystem.For(rt).BuildDrawList(View, null, items);
        Assert.DoesNotContain(items, i => i.Kind == UIDrawKind.CameraView);
    }

    [Theory]
    // Width 10 units per character at size 20 (the estimate: half the size), rectangle 100 wide = 10 characters.
    [InlineData("short", new[] { "short" })]
    [InlineData("the hero wears a helmet", new[] { "the hero", "wears a", "helmet" })]
    [InlineData("Upgrade\ncost", new[] { "Upgrade", "cost" })]
    [InlineData("abcdefghijklmnopqrstuvwxy", new[] { "abcdefghij", "klmnopqrst", "uvwxy" })]
    [InlineData("a  b", new[] { "a b" })]
    public void wrapped_text_breaks_at_spaces_into_lines_that_fit(string text, string[] expected)
    {
        var (rt, canvas) = Screen();
        var label = UIBuilder.Text(canvas.Node, "Words", text, new Vector2(0.5f), new Vector2(100, 400), 20f, Color.White);
        label.Wrap = true;
        label.Alignment = TextAlignment.Top;
        rt.Step(Dt);
        var items = new List<UIDrawItem>();
        UISystem.For(rt).BuildDrawList(View, null, items);
        var lines = items.Where(i => i.Source == label).ToList();
        Assert.Equal(expected, lines.Select(l => l.Text).ToArray());
        var rect = RectOf(rt, label);
        for (int i = 0; i < lines.Count; i++)
        {
            Assert.True(UISystem.EstimateTextWidth(lines[i].Text, 20f) <= rect.Width);
            // Top-aligned lines go down from the top, one line height (1.2 × size) apart.
            Assert.Equal(rect.Y + i * 24f, lines[i].Rect.Y, 0.01f);
        }
    }

    [Fact]
    public void a_label_that_does_not_wrap_stays_one_item_however_long()
    {
        var (rt, canvas) = Screen();
        var label = UIBuilder.Text(canvas.Node, "Words", "far too long for this little box", new Vector2(0.5f), new Vector2(100, 40), 20f, Color.White);
        rt.Step(Dt);
        var items = new List<UIDrawItem>();
        UISystem.For(rt).BuildDrawList(View, null, items);
        Assert.Single(items, i => i.Source == label);
    }

    [Theory]
    [InlineData("an opaque backdrop over the whole view", true)]
    [InlineData("a see-through one", false)]
    [InlineData("one that leaves a strip free", false)]
    [InlineData("one not marked as hiding the world", false)]
    [InlineData("one switched off", false)]
    [InlineData("one faded out by its group", false)]
    public void only_an_opaque_element_over_the_whole_view_hides_the_world(string what, bool hidden)
    {
        var (rt, canvas) = Screen();
        var backdrop = UIBuilder.Image(canvas.Node, "Backdrop", new Vector2(0.5f), Vector2.Zero, Color.Black);
        backdrop.Rect.Stretch();
        backdrop.HidesWorld = what != "one not marked as hiding the world";
        if (what == "a see-through one") backdrop.Color = new Color(0, 0, 0, 0.9f);
        if (what == "one that leaves a strip free") backdrop.Rect.OffsetMax = new Vector2(0, -40);
        if (what == "one switched off") backdrop.Object.SetActive(false);
        if (what == "one faded out by its group") canvas.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        rt.Step(Dt);
        Assert.Equal(hidden, UISystem.For(rt).IsWorldHidden(View, null));
    }
}
