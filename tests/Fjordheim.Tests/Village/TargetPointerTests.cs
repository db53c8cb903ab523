/*
 * Checks when UITargetPointer shows itself, what it picks as its target and where on the screen it
 * sits. The tests place bare characters or a portal in a running VillageWorld, switch a raid on or
 * off through an event on the headquarters, step the host a few frames and then read the pointer.
 * That stepping between cause and assertion matters, because the pointer is read as the frames
 * left it. Positions are picked around the hero's place, so moving his start or the camera can
 * change who counts as in sight.
 */
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Scenes;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Tests.Village;

/// <summary>The arrow at the edge of the screen toward raiders and the red portal.</summary>
public class TargetPointerTests
{
    /// <summary>
    /// The default team is the attacking side; passing Team.Innocent gives a soldier the pointer
    /// must pass over.
    /// </summary>
    private static CharacterBehaviour raider(Vector3 at, Team team = Team.Villein)
    {
        var o = new SceneObject("Raider");
        o.Node.Position = at;
        var c = o.AddComponent<SoldierController>();
        c.team = team;
        return c;
    }

    /// <summary>A fighter of the enemy's side that is no soldier, as the home map's creatures are.</summary>
    private static CharacterBehaviour creature(Vector3 at)
    {
        // Same team as a raider but with the plain CharacterBehaviour, so the component type is
        // what sets the two apart.
        var o = new SceneObject("Creature");
        o.Node.Position = at;
        var c = o.AddComponent<CharacterBehaviour>();
        c.team = Team.Villein;
        return c;
    }

    private static void raid(VillageWorld w, bool on) => w.hq.dispatchEvent(new Event<bool>(Events.ON_RAID_T0_OUR_VILLAGE, on));

    [Fact]
    public void During_a_raid_it_points_at_an_attacker_off_screen_and_hides_once_he_is_in_sight()
    {
        using var w = new VillageWorld();
        var pointer = w.runtime.FindFirst<UITargetPointer>()!;
        Assert.Equal(TargetType.Enemy, pointer._targetType);
        var far = raider(new Vector3(21f, 0f, -10f));
        // A decoy: a soldier of another team, whom the Assert.Same on the target below would catch
        // if he were chosen.
        raider(new Vector3(-4f, 0f, -40f), Team.Innocent);
        w.host.Step(3);
        // No raid, no pointer.
        Assert.False(pointer.isShowing);

        raid(w, true);
        w.host.Step(2);
        Assert.True(pointer.isShowing);
        Assert.Same(far.Object, pointer.target);
        // Held 200 in from the right-hand edge, the arrow turned to the right (a quarter turn clockwise from up).
        Assert.Equal(UITargetPointer.REFERENCE.X - UITargetPointer.MARGIN, pointer.pointerPosition.X, 1f);
        Assert.InRange(pointer.pointerPosition.Y, UITargetPointer.MARGIN, UITargetPointer.REFERENCE.Y - UITargetPointer.MARGIN);
        // Angles grow counter-clockwise from up, so straight right is -90 and the range allows 45
        // degrees to either side of it.
        Assert.InRange(pointer.arrowAngle, -135f, -45f);

        // Walking toward him brings him on screen: the pointer goes.
        w.walkTo(new Vector3(20f, 0f, -17f), mayStop: true);
        w.host.Step(2);
        Assert.False(pointer.isShowing, $"still pointing with the hero at {w.hero.Node.Position}");

        // Away again it comes back; the raid's end takes it down.
        w.walkTo(new Vector3(0f, 0f, -12f), mayStop: true);
        w.host.Step(2);
        Assert.True(pointer.isShowing);
        raid(w, false);
        w.host.Step(2);
        Assert.False(pointer.isShowing);
    }

    [Fact]
    public void A_raid_with_no_attacker_left_shows_nothing_and_a_dead_one_is_not_pointed_at()
    {
        using var w = new VillageWorld();
        var pointer = w.runtime.FindFirst<UITargetPointer>()!;
        var dead = raider(new Vector3(30f, 0f, -10f));
        // He is dead before the raid begins, so the raid starts with no living attacker at all.
        dead.isDeath = true;
        w.host.Step(2);
        raid(w, true);
        w.host.Step(2);
        Assert.False(pointer.isShowing);
    }

    [Fact]
    public void A_creature_is_no_raider_one_in_sight_hides_nothing_and_one_out_of_sight_is_not_pointed_at()
    {
        using var w = new VillageWorld();
        var pointer = w.runtime.FindFirst<UITargetPointer>()!;
        var hero = w.hero.Node.Position;
        creature(hero + new Vector3(1f, 0f, 2f));
        // Two creatures frame the case: one about 2.2 from the hero, in view, and one 40 away on
        // the side opposite the raider. Counting the first would hide the pointer, and counting
        // the second could draw it to the wrong side.
        creature(hero + new Vector3(40f, 0f, 0f));
        var far = raider(hero + new Vector3(-30f, 0f, 0f));
        w.host.Step(2);
        raid(w, true);
        w.host.Step(2);
        Assert.True(pointer.isShowing);
        Assert.Same(far.Object, pointer.target);
    }

    [Fact]
    public void Once_the_village_is_conquered_a_portal_pointer_shows_the_way_to_the_red_portal()
    {
        using var w = new VillageWorld();
        // The pointer found in the scene by the other tests is of the Enemy type, so this one is
        // made by hand.
        var pointer = UITargetPointer.create(w.runtime, TargetType.Portal);
        var portal = new SceneObject("RedPortal");
        portal.Node.Position = new Vector3(-30f, 0f, -10f);
        portal.AddComponent<Fjordheim.Village.RedPortal>();
        w.host.Step(2);
        Assert.False(pointer.isShowing);
        // A raid is not its business.
        raid(w, true);
        w.host.Step(2);
        Assert.False(pointer.isShowing);

        w.hq.dispatchEvent(new Event<object?>(Events.ON_CONQUERED_VILLAGE, null));
        w.host.Step(2);
        // The portal stood there all along; the conquest event is what makes it a target.
        Assert.Same(portal, pointer.target);
        Assert.Equal(UITargetPointer.MARGIN, pointer.pointerPosition.X, 1f);
        // The mirror of the raider's case: straight left is +90, again with 45 degrees of play.
        Assert.InRange(pointer.arrowAngle, 45f, 135f);
    }
}
