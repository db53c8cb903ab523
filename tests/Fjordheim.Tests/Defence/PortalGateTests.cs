using System.Linq;
using System.Numerics;
using Fjordheim.Rules;
using Fjordheim.Simulation;
using Fjordheim.Tests.Village;
using Fjordheim.UI;
using Fjordheim.Village;

namespace Fjordheim.Tests.Defence;

/// <summary>The red portal at home: the level over it, and the question before a war gives up revivable losses.</summary>
public class PortalGateTests
{
    private static readonly Vector3 PORTAL = HomeLayout.place(Fjordheim.Persistence.BuildingType.Portal);

    [Theory]
    [InlineData(LocationType.Home, 0, "Level 1")]
    [InlineData(LocationType.Home, 9, "Level 10")]
    [InlineData(LocationType.EnemyVillage, 0, "Level 2")]
    [InlineData(LocationType.EnemyVillage, 8, "Level 10")]
    [InlineData(LocationType.EnemyVillage, 9, "Next Stage")]
    public void The_gate_names_the_village_it_leads_to(LocationType where, int conquered, string shown)
    {
        using var w = new VillageWorld();
        Assert.Equal(shown, BattleGate.label(where, conquered));
    }

    [Fact]
    public void The_finished_red_portal_shows_the_next_village_over_its_arch()
    {
        using var w = DefenceWorld.withFinished(6, db => db.inventorySO.conqueredVillageProgress = 2);
        var gate = w.runtime.FindFirst<BattleGate>()!;
        Assert.Equal("Level 3", gate._gateTitle!.Text);

        // From across the village it would float over the castle and read as its level:
        // it shows only as the hero comes near the portal.
        w.popups.CloseActivePopup();
        w.host.Step(2);
        Assert.False(gate._gateTitle.Enabled);
        w.walkTo(new Vector3(-4f, 0f, -8f));
        w.walkTo(new Vector3(-4f, 0f, PORTAL.Z - 12f));
        w.host.Step(2);
        Assert.True(gate._gateTitle.Enabled);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(4, true)]
    public void Walking_into_the_red_portal_with_revivable_losses_asks_before_the_war_clears_them(int losses, bool asked)
    {
        using var w = DefenceWorld.withFinished(6, db => db.inventorySO.soldierLossInWar = losses);
        w.popups.CloseActivePopup();
        w.host.RunFor(0.3f);
        // Round the headquarters, between it and the blacksmith, and into the gate.
        w.walkTo(new Vector3(-4f, 0f, -8f));
        w.walkTo(new Vector3(-4f, 0f, PORTAL.Z - 3f));
        w.walkTo(PORTAL, 0.3f, 600, mayStop: true);
        w.host.Step(2);
        if (!asked)
        {
            // Nothing to lose: straight to war.
            Assert.True(w.runtime.Scenes.HasPendingLoad || w.runtime.Scenes.ActiveScene.Name == Scenes.BattleArena);
            return;
        }
        Assert.Equal(PopupID.YesNo, w.activePopupId);
        Assert.False(w.runtime.Scenes.HasPendingLoad);
        var question = w.runtime.FindFirst<YesNoPopup>()!;
        question.onClick_No();
        w.host.RunFor(0.5f);
        Assert.Equal(losses, w.inventory.soldierLossInWar);
        Assert.False(w.runtime.Scenes.HasPendingLoad);
        Assert.Equal(Fjordheim.Content.HomeSceneBuilder.SCENE_NAME, w.runtime.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(3, "Level 5")]
    [InlineData(8, "Level 10")]
    [InlineData(9, "Next Stage")]
    public void An_enemy_village_way_out_names_the_village_after_the_one_fought_even_once_the_conquest_counts(int conquered, string shown)
    {
        using var w = new VillageWorld(beforeScene: db => db.inventorySO.conqueredVillageProgress = conquered);
        Assert.True(SceneChanger.redPortalEntrance());
        w.host.Step(6);
        Assert.Equal(Scenes.BattleArena, w.runtime.Scenes.ActiveScene.Name);
        // The village falls and the way out appears with the count already raised.
        w.runtime.FindFirst<Fjordheim.Rules.GameDataManager>()!.onConqueredVillage(this, new TovikLib.Event<object?>(TovikLib.Events.ON_CONQUERED_VILLAGE, null));
        Assert.Equal(conquered + 1, w.inventory.conqueredVillageProgress);
        var gate = w.runtime.FindAll<BattleGate>(includeInactive: true).Single();
        gate.Object.SetActive(true);
        w.host.Step(2);
        Assert.Equal(shown, gate._gateTitle!.Text);
    }
}
