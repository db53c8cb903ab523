/*
 * Plays the tutorial of a new village by steering the hero into the zone of each step, and checks
 * its progress, its saved state and its removal. The helper walkInto drives a step and tutorial
 * reads the controller back, giving null once it has been destroyed. Tests that reopen a village
 * share one SaveFolder and close the first world before the next one opens it. Zone positions and
 * the number of steps come from the shipped content.
 */
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Periphery;
using Fjordheim.Tests.Persistence;
using TovikLib;

namespace Fjordheim.Tests.Village;

/// <summary>The guided start of a new village, played with the joystick.</summary>
public class TutorialTests
{
    private static TutorialContent steps => GameContent.shipped.tutorial;

    private static TutorialController? tutorial(VillageWorld w)
    {
        // A destroyed controller is reported as null, so Assert.Null covers both a tutorial that
        // never came and one that has finished.
        var t = w.runtime.FindFirst<TutorialController>();
        return t is null || t.IsDestroyed ? null : t;
    }

    private static void walkInto(VillageWorld w, int step)
    {
        w.walkTo(steps.steps[step].zoneCentre, radius: 0.6f, mayStop: true);
        // Three more frames after the walk let the zone's entry take effect before a test reads
        // the result.
        w.host.Step(3);
    }

    [Fact]
    public void A_fresh_village_walks_the_steps_in_order_and_the_tutorial_goes_after_the_last()
    {
        using var w = new VillageWorld();
        var completed = new List<int>();
        // The listener notes the step shown at the time of the event, or -1 with no tutorial; the
        // assertions use only how many entries there are.
        w.hq.addListener<object?>(Events.ON_TUTORIAL_STEP_COMPLETED, (_, _) => completed.Add(tutorial(w)?.shownStep ?? -1));
        w.host.Step(5);
        // The generator has marked the first building found by now; the tutorial still came.
        Assert.Equal(1, w.inventory.nextBuildingIdToDiscover);
        var t = tutorial(w);
        Assert.NotNull(t);
        Assert.Equal(3, steps.steps.Count);
        Assert.Equal(0, t!.shownStep);
        Assert.True(t.tutorialSteps[0].ActiveSelf);
        Assert.False(t.tutorialSteps[1].ActiveSelf);
        // The default of -1 tells a saved step 0 apart from a key that was never written.
        Assert.Equal(0, w.services.KeyValues.GetInt(TutorialController.PROGRESS_KEY, -1));

        for (int step = 0; step < steps.steps.Count; step++)
        {
            walkInto(w, step);
            Assert.Equal(step + 1, completed.Count);
            // After the last step there is no next one to show, so the controller is looked at
            // only while a step remains.
            if (step + 1 < steps.steps.Count)
            {
                Assert.Equal(step + 1, t.shownStep);
                for (int i = 0; i < t.tutorialSteps.Count; i++) Assert.Equal(i == step + 1, t.tutorialSteps[i].ActiveSelf);
            }
        }
        Assert.Null(tutorial(w));
        Assert.False(w.services.KeyValues.HasKey(TutorialController.PROGRESS_KEY));

        // Walking back over an old zone changes nothing.
        walkInto(w, 0);
        Assert.Equal(3, completed.Count);
    }

    [Fact]
    public void Something_that_is_not_the_hero_in_a_zone_changes_nothing()
    {
        using var w = new VillageWorld();
        w.host.Step(3);
        var t = tutorial(w)!;
        var soldier = new SceneObject("Swordsman") { Tag = GameLayers.TAG_ATTACKABLE };
        // He starts 6 units from the centre, and 60 moves of 0.1 carry him exactly that far, into
        // the zone.
        soldier.Node.Position = steps.steps[0].zoneCentre + new Vector3(0f, 0f, 6f);
        var body = soldier.AddComponent<CharacterMover>();
        w.host.Step(2);
        for (int i = 0; i < 60; i++)
        {
            body.Move(new Vector3(0f, 0f, -0.1f));
            w.host.Step(1);
        }
        Assert.True(Vector3.Distance(soldier.Node.Position, steps.steps[0].zoneCentre) < 1f, $"the soldier stopped at {soldier.Node.Position}");
        Assert.Equal(0, t.shownStep);

        // The same way in with the hero's tag ends the step: the zone was listening.
        soldier.Tag = GameLayers.TAG_PLAYER;
        // The tag changed while he stood inside, so he is walked 6 units out and 6 back, giving
        // the zone a fresh entry to judge.
        for (int i = 0; i < 60; i++)
        {
            body.Move(new Vector3(0f, 0f, 0.1f));
            w.host.Step(1);
        }
        for (int i = 0; i < 60; i++)
        {
            body.Move(new Vector3(0f, 0f, -0.1f));
            w.host.Step(1);
        }
        Assert.Equal(1, t.shownStep);
    }

    [Fact]
    public void A_game_closed_halfway_picks_the_tutorial_up_at_the_step_reached_and_a_finished_one_never_returns()
    {
        // The folder outlives the three worlds, and with prefsOnDisk the step reached passes from
        // one to the next through it.
        using var folder = new SaveFolder();
        using (var w = new VillageWorld(folder, prefsOnDisk: true))
        {
            w.host.Step(3);
            walkInto(w, 0);
            Assert.Equal(1, tutorial(w)!.shownStep);
        }
        using (var w = new VillageWorld(folder, prefsOnDisk: true))
        {
            w.host.Step(3);
            var t = tutorial(w);
            Assert.NotNull(t);
            Assert.Equal(1, t!.shownStep);
            Assert.False(t.tutorialSteps[0].ActiveSelf);
            walkInto(w, 1);
            walkInto(w, 2);
            Assert.Null(tutorial(w));
        }
        using (var w = new VillageWorld(folder, prefsOnDisk: true))
        {
            w.host.Step(3);
            // Finishing removes the progress key, as the first test shows, so something else that
            // was saved must keep the tutorial away here.
            Assert.Null(tutorial(w));
        }
    }

    [Fact]
    public void A_village_that_found_buildings_before_the_tutorial_existed_gets_none()
    {
        // The first test has this number at 1 and still gets a tutorial; 2 is enough to prevent
        // it.
        using var w = new VillageWorld(beforeScene: db => db.inventorySO.nextBuildingIdToDiscover = 2);
        w.host.Step(3);
        Assert.Null(tutorial(w));
    }
}
