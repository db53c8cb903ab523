using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.UI;

namespace Fjordheim.Tests.Village;

/// <summary>The pointer at the edge of the screen that shows the way to the open site.</summary>
public class SitePointerTests
{
    private static readonly Vector3 HQ = new(0f, 0f, 6f);

    private static bool onInsetEdge(Vector2 p) =>
        System.MathF.Abs(p.X - SitePointer.INSET_SIDE) < 1f || System.MathF.Abs(p.X - (SitePointer.REFERENCE.X - SitePointer.INSET_SIDE)) < 1f
        || System.MathF.Abs(p.Y - SitePointer.INSET_BOTTOM) < 1f || System.MathF.Abs(p.Y - (SitePointer.REFERENCE.Y - SitePointer.INSET_TOP)) < 1f;

    [Fact]
    public void Walking_away_from_the_site_brings_up_a_pointer_at_the_edge_toward_it_with_its_counter()
    {
        using var w = new VillageWorld();
        var pointer = w.runtime.FindFirst<SitePointer>()!;
        w.host.Step(2);
        // At the start the site is in sight: no pointer.
        Assert.False(pointer.isShowing);

        w.walkTo(new Vector3(14f, 0f, -4f), mayStop: true);
        w.host.Step(2);
        Assert.True(pointer.isShowing, "the site went off screen without a pointer");
        Assert.Same(w.hq, pointer.target);
        Assert.Equal("0/20", pointer._counter!.Text);
        var at = pointer.badgePosition;
        Assert.True(onInsetEdge(at), $"the pointer is not at the edge: {at}");

        // It points the way the site lies on the screen (the site is to the hero's left).
        var camera = CameraViews.PictureCamera(w.runtime)!;
        var site = camera.WorldToScreen(HQ + new Vector3(0f, SitePointer.AIM_HEIGHT, 0f), SitePointer.REFERENCE);
        var toSite = Vector2.Normalize(new Vector2(site.X, SitePointer.REFERENCE.Y - site.Y) - SitePointer.REFERENCE / 2f);
        var toPointer = Vector2.Normalize(at - SitePointer.REFERENCE / 2f);
        Assert.True(Vector2.Dot(toSite, toPointer) > 0.99f, $"pointer {toPointer} against site {toSite}");
        Assert.True(toPointer.X < 0f);

        // Back in sight of the site, the pointer goes.
        w.walkTo(HQ - new Vector3(0f, 0f, 8f));
        w.host.Step(2);
        Assert.False(pointer.isShowing);
    }

    [Fact]
    public void The_pointer_keeps_out_of_the_way_while_the_camera_shows_a_site_and_while_a_popup_is_open()
    {
        using var w = new VillageWorld();
        var pointer = w.runtime.FindFirst<SitePointer>()!;
        w.walkTo(new Vector3(14f, 0f, -4f), mayStop: true);
        w.host.Step(2);
        Assert.True(pointer.isShowing);

        w.trips.go(HQ, 1f);
        w.host.Step(2);
        Assert.False(pointer.isShowing);
        Assert.True(w.host.RunUntil(() => !w.trips.hasTransaction, 900));
        w.host.Step(2);
        Assert.True(pointer.isShowing);

        w.popups.Show("info", new object?[] { "A notice" });
        w.host.Step(2);
        Assert.False(pointer.isShowing);
    }
}
