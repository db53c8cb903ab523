/*
 * Drives pointer input through a small board of interface elements and checks which drag, drop and
 * click handlers hear of it, and in what order. Board builds the scene and turns gestures into
 * pointer states, with one runtime step after each state so the event system sees it. Recorder on
 * the piece and DropZone on the two zones append to the one log that the tests compare. A gesture
 * has to run as press, moves, release, because the press and release edges are set for a single
 * step.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Input;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using System.Numerics;
using static Fjordheim.Engine.Tests.Presentation.PresentationFixture;

namespace Fjordheim.Engine.Tests.Presentation;

public class DragDropTests
{
    private static readonly Vector2 View = new(1080, 1920);

    /// <summary>A draggable piece at the top, two drop zones below it (the right one with a marker on top), all writing into one log.</summary>
    private sealed class Board
    {
        public readonly Runtime Rt = new();
        public readonly List<string> Log = new();
        public readonly Image Piece, Left, Right, Marker;

        /// <summary>
        /// The zones are created before the piece, so the piece is the later sibling. Init must
        /// follow each AddComponent, as the handlers write to a log that is null until then.
        /// </summary>
        public Board()
        {
            Rt.Input.ViewSize = View;
            var canvas = UIBuilder.ScreenCanvas(Rt, "Board");
            Left = Zone(canvas.Node, "left", new Vector2(0.25f, 0.5f));
            Right = Zone(canvas.Node, "right", new Vector2(0.75f, 0.5f));
            // A label on the right zone catches the hit; the drop must still reach the zone it belongs to.
            Marker = UIBuilder.Image(Right.Rect.Node, "marker", new Vector2(0.5f), new Vector2(100, 100), Color.White);
            Piece = UIBuilder.Image(canvas.Node, "piece", new Vector2(0.5f, 0.8f), new Vector2(200, 200), Color.Red);
            Piece.Object.AddComponent<Recorder>().Init("piece", Log);
            Rt.Step(Dt);
        }

        private Image Zone(SceneNode parent, string name, Vector2 anchor)
        {
            var img = UIBuilder.Image(parent, name, anchor, new Vector2(400, 400), Color.Gray);
            img.Object.AddComponent<DropZone>().Init(name, Log);
            return img;
        }

        /// <summary>
        /// Fails on an element that has no screen rectangle, so callers need one that is laid out
        /// on the canvas.
        /// </summary>
        public Vector2 CentreOf(Graphic g) => UISystem.For(Rt).ScreenRectOf(g, View, null)!.Value.Center;

        /// <summary>
        /// Pressed marks the edge and IsDown the held state. MoveTo keeps only IsDown, and Up
        /// reports Released with the button no longer held.
        /// </summary>
        public void Down(Vector2 at) { Rt.Input.Pointer = new PointerState { Position = at, IsDown = true, Pressed = true }; Rt.Step(Dt); }
        public void MoveTo(Vector2 at) { Rt.Input.Pointer = new PointerState { Position = at, IsDown = true }; Rt.Step(Dt); }
        public void Up(Vector2 at) { Rt.Input.Pointer = new PointerState { Position = at, Released = true }; Rt.Step(Dt); }

        /// <summary>Press on the piece, move in steps to <paramref name="to"/>, release there.</summary>
        public void Drag(Vector2 to, int steps = 4)
        {
            var from = CentreOf(Piece);
            Down(from);
            // With four steps the pointer stops at 1/4, 1/2, 3/4 and the full way. The cast keeps
            // the division from truncating to zero, and the last move lands on the target, so the
            // release adds no movement.
            for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Up(to);
        }
    }

    /// <summary>
    /// Logs what the piece hears as name:event. It needs an Image on the same object, because
    /// starting and ending a drag switch that image's hit testing.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        private string _name = "";
        private List<string> _log = null!;
        public Vector2 Travelled;
        /// <summary>
        /// Set to false before the press to keep the piece catching hits while it is dragged.
        /// </summary>
        public bool LetHitsThrough = true;
        public void Init(string name, List<string> log) { _name = name; _log = log; }
        public void OnPointerDown(PointerEvent e) => _log.Add(_name + ":down");
        /// <summary>
        /// The suffix records whether the release ended a drag, which tells it apart from the
        /// release of a tap.
        /// </summary>
        public void OnPointerUp(PointerEvent e) => _log.Add(_name + ":up" + (e.Dragging ? "(dragging)" : ""));
        public void OnPointerClick(PointerEvent e) => _log.Add(_name + ":click");
        public void OnBeginDrag(PointerEvent e)
        {
            _log.Add(_name + ":begin");
            // As a dragged picture does: stop catching hits so the element under the pointer gets the drop.
            if (LetHitsThrough) GetComponent<Image>()!.RaycastTarget = false;
        }
        /// <summary>
        /// Adds up every movement but logs the drag once, so the expected log does not depend on
        /// how many steps a gesture takes.
        /// </summary>
        public void OnDrag(PointerEvent e) { Travelled += e.Delta; if (!_log.Contains(_name + ":drag")) _log.Add(_name + ":drag"); }
        /// <summary>
        /// Hit testing comes back on, otherwise the next press would pass through the piece.
        /// </summary>
        public void OnEndDrag(PointerEvent e) { _log.Add(_name + ":end"); GetComponent<Image>()!.RaycastTarget = true; }
    }

    private sealed class DropZone : Component, IDropHandler
    {
        private string _name = "";
        private List<string> _log = null!;
        public void Init(string name, List<string> log) { _name = name; _log = log; }
        public void OnDrop(PointerEvent e) => _log.Add($"{_name}:drop({e.Dragged?.Name})");
    }

    [Fact]
    public void a_drag_is_begun_followed_and_dropped_on_the_zone_under_the_pointer_and_never_clicks()
    {
        var b = new Board();
        var from = b.CentreOf(b.Piece);
        var to = b.CentreOf(b.Left);
        b.Drag(to);
        // The order matters: the piece hears the release first, then the zone gets the drop, and
        // the end comes last. No click appears anywhere.
        Assert.Equal(["piece:down", "piece:begin", "piece:drag", "piece:up(dragging)", "left:drop(piece)", "piece:end"], b.Log);
        // Every movement was reported, from the press on.
        var travelled = b.Piece.Object.GetComponent<Recorder>()!.Travelled;
        Assert.True(Vector2.Distance(travelled, to - from) < 0.01f, $"{travelled} vs {to - from}");
        Assert.False(EventSystem.Ensure(b.Rt).IsDragging);
    }

    /// <summary>
    /// Distances are in view pixels, moved to the right. Six pixels still count as a tap, thirty
    /// start a drag, and exactly one of click and begin is logged in each case.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(6f, true)]      // a finger that wobbles on a tap
    [InlineData(30f, false)]
    public void a_press_moved_less_than_the_threshold_stays_a_tap(float moved, bool tap)
    {
        var b = new Board();
        var at = b.CentreOf(b.Piece);
        b.Down(at);
        b.MoveTo(at + new Vector2(moved, 0));
        b.Up(at + new Vector2(moved, 0));
        Assert.Equal(tap, b.Log.Contains("piece:click"));
        Assert.Equal(!tap, b.Log.Contains("piece:begin"));
    }

    [Fact]
    public void the_drop_goes_to_the_handler_above_the_topmost_element_and_outside_every_zone_only_the_end_is_heard()
    {
        var b = new Board();
        // The marker is a child of the right zone and sits at its centre. It has no drop handler
        // itself, so the drop has to climb to its parent.
        b.Drag(b.CentreOf(b.Marker));
        Assert.Contains("right:drop(piece)", b.Log);

        b.Log.Clear();
        // The recorder never moves the piece, so the second drag starts from the same place. This
        // corner lies outside both zones.
        b.Drag(new Vector2(40, 40));
        Assert.DoesNotContain(b.Log, l => l.Contains(":drop"));
        Assert.Equal("piece:end", b.Log[^1]);
    }

    [Fact]
    public void a_dragged_element_that_still_catches_hits_is_its_own_drop_target_so_nothing_is_dropped()
    {
        var b = new Board();
        // Has to be set before the press, since it is read when the drag begins.
        b.Piece.Object.GetComponent<Recorder>()!.LetHitsThrough = false;
        // The piece itself has no drop handler: what lies under it does not hear of the drop.
        var piece = b.Piece.Rect;
        var to = b.CentreOf(b.Left);
        b.Down(b.CentreOf(b.Piece));
        // The picture follows the finger onto the zone.
        piece.SetAnchors(new Vector2(0.25f, 0.5f), new Vector2(0.25f, 0.5f), new Vector2(0.5f));
        piece.AnchoredPosition = Vector2.Zero;
        b.MoveTo(to);
        b.Up(to);
        Assert.DoesNotContain("left:drop(piece)", b.Log);
        Assert.Contains("piece:end", b.Log);
    }

    [Fact]
    public void a_release_the_host_never_reported_still_ends_the_drag()
    {
        var b = new Board();
        var from = b.CentreOf(b.Piece);
        b.Down(from);
        b.MoveTo(from + new Vector2(0, 200));
        // Neither held nor released: the event system has to infer the end from IsDown having gone
        // away.
        b.Rt.Input.Pointer = new PointerState { Position = from + new Vector2(0, 200) }; // button up, no edge
        b.Rt.Step(Dt);
        Assert.Equal("piece:end", b.Log[^1]);
        Assert.False(EventSystem.Ensure(b.Rt).IsDragging);
        // The next press starts afresh.
        b.Log.Clear();
        // The piece is still where it was, and the end of the drag made it hittable again, so a
        // press there must log a plain tap with nothing left over.
        b.Down(b.CentreOf(b.Piece));
        b.Up(b.CentreOf(b.Piece));
        Assert.Equal(["piece:down", "piece:up", "piece:click"], b.Log);
    }

    [Fact]
    public void a_dragged_object_destroyed_mid_drag_hears_nothing_more_and_the_drop_is_still_delivered()
    {
        var b = new Board();
        var from = b.CentreOf(b.Piece);
        var to = b.CentreOf(b.Left);
        b.Down(from);
        // Half the way is far enough to begin the drag, so the object is destroyed while it is
        // being dragged.
        b.MoveTo(Vector2.Lerp(from, to, 0.5f));
        SceneObject.Destroy(b.Piece.Object);
        // The pointer state from the last move stays in place, so this step runs with the button
        // held and the dragged object gone.
        b.Rt.Step(Dt);
        b.MoveTo(to);
        b.Up(to);
        // The zone still receives the name of the destroyed piece through the event.
        Assert.Contains("left:drop(piece)", b.Log);
        Assert.DoesNotContain("piece:end", b.Log);
        Assert.False(EventSystem.Ensure(b.Rt).IsDragging);
    }
}
