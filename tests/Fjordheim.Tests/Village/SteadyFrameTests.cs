using System;
using System.Numerics;
using Fjordheim.Periphery;

namespace Fjordheim.Tests.Village;

/// <summary>What a frame of steady play costs the heap: nothing, once the scene has warmed up.</summary>
public class SteadyFrameTests
{
    [Fact]
    public void A_producing_quarry_saving_every_second_and_the_scripted_players_eyes_allocate_nothing_per_frame()
    {
        // The headquarters and the quarry built; the quarry, full from the time it was closed, saves its record every second.
        using var w = new VillageWorld(beforeScene: db =>
        {
            foreach (var key in new[] { "hq", "quarry" })
            {
                var record = db.buildingRecord(key)!;
                record.constructionCompleted = true;
                record.collectedStone = record.neededStone;
            }
            db.inventorySO.nextBuildingIdToDiscover = 2;
        });
        w.db.store.writeInBackground();
        try
        {
            // The scripted player looks and decides every frame (its scene search included), as in --autoplay;
            // the hero turns on the spot with a light touch of the stick, so the camera and the mover work too.
            var eyes = new AutoPlayEyes();
            var view = new AutoPlayView();
            var brain = new AutoPlayBrain();
            w.host.InputScript = (frame, input) =>
            {
                eyes.look(w.runtime, view);
                brain.decide(view);
                float a = frame * 0.05f;
                input.Joystick = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.05f;
            };
            w.host.Step(600);
            Assert.True(view.hasHero);
            Assert.Contains(view.buildings, b => b.type == Fjordheim.Persistence.BuildingType.Quarry);
            var quarry = (Fjordheim.Village.QuarryBuilding)w.building(Fjordheim.Persistence.BuildingType.Quarry)!;
            float savedBefore = quarry._lastSavedTime;

            long before = GC.GetAllocatedBytesForCurrentThread();
            w.host.Step(600);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // The quarry went on saving (ten times in those ten seconds) while nothing was allocated.
            Assert.True(quarry._lastSavedTime >= savedBefore + 9f);
            Assert.Equal(quarry.maxCapacity, quarry.storagedStone);
            Assert.Equal(0, allocated);
        }
        finally
        {
            w.db.store.stopWritingInBackground();
        }
    }

    [Fact]
    public void An_open_quarry_popup_watching_the_real_network_leaves_no_garbage_for_its_looks()
    {
        // The device's own reachability, as the game runs it: the popup's advert button
        // looks at it twice a second, and asking the system walks every interface.
        using var w = new VillageWorld(beforeScene: db =>
        {
            foreach (var key in new[] { "hq", "quarry" })
            {
                var record = db.buildingRecord(key)!;
                record.constructionCompleted = true;
                record.collectedStone = record.neededStone;
            }
            db.inventorySO.nextBuildingIdToDiscover = 2;
        });
        w.services.Network = new Fjordheim.Engine.Platform.SystemReachability();
        w.popups.Show(Fjordheim.UI.PopupID.Quarry, new object?[] { w.db.buildingRecord("quarry") });
        w.host.Step(120);
        Assert.Equal(Fjordheim.UI.PopupID.Quarry, w.sim.activePopupId);
        var advert = w.runtime.FindFirst<Fjordheim.UI.WatchAdButton>();
        Assert.NotNull(advert);
        Assert.True(advert.Object.ActiveInHierarchy);

        long before = GC.GetAllocatedBytesForCurrentThread();
        w.host.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Twenty looks at the network in those ten seconds; a single ask of the system leaves
        // tens of kilobytes, while the popup's own labels, written again each second, a few hundred bytes.
        Assert.Equal(Fjordheim.UI.PopupID.Quarry, w.sim.activePopupId);
        Assert.InRange(allocated, 0, 4096);
    }
}
