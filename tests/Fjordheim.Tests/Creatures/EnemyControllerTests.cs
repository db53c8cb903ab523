using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Enemies;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;
using Fjordheim.Tests.Combat;

namespace Fjordheim.Tests.Creatures;

/// <summary>The simple enemy walks at the hero near it, else at a standing tower, else at the hero anywhere.</summary>
public class EnemyControllerTests
{
    private static EnemyController enemy(CombatArena arena, Vector3 at)
    {
        var o = new SceneObject("SimpleEnemy");
        o.Node.Position = at;
        o.AddComponent<NavAgent>();
        o.AddComponent<CharFSM>();
        var e = o.AddComponent<EnemyController>();
        e.team = Team.Villein;
        e.type = AttackableType.Enemy;
        return e;
    }

    private static SceneObject hero(Vector3 at)
    {
        var o = new SceneObject("Hero") { Tag = EnemyController.TAG_PLAYER };
        o.Node.Position = at;
        var body = o.AddComponent<SphereCollider>();
        body.Radius = 0.4f;
        return o;
    }

    [Fact]
    public void it_picks_up_the_hero_within_five_keeps_him_within_fifteen_and_else_goes_for_a_standing_tower()
    {
        using var arena = new CombatArena();
        NavWorld.Attach(arena.runtime).Build(new Vector2(-40f), new Vector2(40f));
        var e = enemy(arena, Vector3.Zero);
        var h = hero(new Vector3(8f, 0f, 0f));
        var tower = new SceneObject("Tower");
        tower.Node.Position = new Vector3(-20f, 0f, 0f);
        var t = tower.AddComponent<AttackableObject>();
        t.team = Team.Innocent;
        t.type = AttackableType.Tower;
        arena.host.Step(2);

        // Eight away: not close enough to pick him up; the tower it is.
        Assert.Same(tower.Node, e.findTargetToAttack());
        Assert.False(e.isPlayerInTarget);
        h.Node.Position = new Vector3(4f, 0f, 0f);
        arena.host.Step();
        Assert.Same(h.Node, e.findTargetToAttack());
        Assert.True(e.isPlayerInTarget);
        // Once he is its target it follows him out to fifteen.
        h.Node.Position = new Vector3(12f, 0f, 0f);
        arena.host.Step();
        Assert.Same(h.Node, e.findTargetToAttack());
        h.Node.Position = new Vector3(30f, 0f, 0f);
        arena.host.Step();
        Assert.Same(tower.Node, e.findTargetToAttack());
        Assert.False(e.isPlayerInTarget);
        // It walks there, and its machine shows it running; it never strikes.
        arena.host.RunFor(0.5f);
        Assert.Equal(PlayerState.Run, e.enemyFSM!.CurrentState!.PlayerState);
        Assert.False(e.isInAttackRange());
        e.onGetDamage(e.maxHealth + 1, false);
        arena.host.Step();
        Assert.Equal(PlayerState.Death, e.enemyFSM.CurrentState!.PlayerState);
        Assert.False(e.agent!.Enabled);
        Assert.Null(e.findTargetToAttack());
    }
}
