/*
 * Tests CannonController without a tower around it, on a SoldierField. One test locks it onto a
 * raider that is destroyed or killed during the swing and listens to the fired event for where the
 * shot went. The other asks CalculateInitialVelocity for a throw and follows the ball step by step
 * to see whether it reaches the aim point.
 */
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Scenes;
using Fjordheim.Rules;
using Fjordheim.Tests.Soldiers;

namespace Fjordheim.Tests.Defence;

/// <summary>The cannon on its own: swinging onto a target that falls meanwhile, and arcs onto points no arc was asked for.</summary>
public class CannonTests
{
    /// <summary>
    /// Builds the chain the cannon needs, with the muzzle under the rotator so that turning the
    /// rotator carries the muzzle along. The parts and the ball template are set before init is
    /// called.
    /// </summary>
    private static CannonController cannon(SoldierField f, Vector3 at)
    {
        var o = new SceneObject("Cannon");
        o.Node.Position = at;
        var c = o.AddComponent<CannonController>();
        var rotator = new SceneObject("Rotator");
        rotator.Node.SetParent(o.Node, keepWorldPose: false);
        var muzzle = new SceneObject("Muzzle");
        muzzle.Node.SetParent(rotator.Node, keepWorldPose: false);
        muzzle.Node.LocalPosition = new Vector3(0f, 0.3f, 1f);
        c._rotator = rotator.Node;
        c._spawnPoint = muzzle.Node;
        c._cannonBall = f.templates.cannonBall;
        c.init(Team.Innocent);
        return c;
    }

    private static CharStatInfo towerStats => new(AttackableType.CannonTower, 1, 1, 1);

    [Theory]
    [InlineData("destroyed")]
    [InlineData("dead")]
    public void A_target_that_falls_during_the_swing_gets_its_shot_at_where_it_stood_and_is_never_touched(string how)
    {
        using var f = new SoldierField(Fjordheim.Combat.BattleArea.Base);
        var c = cannon(f, new Vector3(0f, 5f, 0f));
        var target = SoldierCreator.create(SoldierType.Swordsman, Team.Villein)!;
        var stood = new Vector3(6f, 0f, 4f);
        target.Node.Position = stood;
        target.setOrderPosition(stood);
        f.step(2);
        // Read again after the steps, because they may have moved the raider a little and the aim
        // is compared with this point exactly.
        stood = target.Node.Position;
        var aims = new List<Vector3>();
        c.fired += aims.Add;

        c.lockOnTheTarget(target, towerStats);
        Assert.True(c.isAiming);
        // The fall comes after isAiming is true, so the swing has begun. One case removes the
        // object altogether, the other leaves a dead soldier behind.
        if (how == "destroyed") SceneObject.DestroyNow(target.Object);
        else target.onGetDamage(target.currentHealth + 1, false);
        f.run(CannonController.AIM_TIME + 0.2f);

        Assert.Equal(new[] { stood }, aims);
        Assert.Equal(1, c.shotsFired);
        Assert.Empty(f.errors);
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]     // an ordinary lob down from the tower
    [InlineData(0f, 9f, 10f)]     // higher than the arc asked for
    [InlineData(0f, -40f, 3f)]    // far below the muzzle
    [InlineData(0f, 5.3f, 1f)]    // level with the muzzle, right beside it
    [InlineData(0f, 0f, 0.0001f)] // straight below
    public void A_shot_onto_any_reachable_point_has_a_finite_velocity_that_lands_there(float x, float y, float z)
    {
        using var f = new SoldierField();
        var c = cannon(f, new Vector3(0f, 5f, 0f));
        var aim = new Vector3(x, y, z);
        Assert.True(c.CalculateInitialVelocity(aim, out var v));
        // Checked before the flight, so that a NaN or an infinity is reported as a bad velocity
        // and not as a miss.
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"velocity {v}");

        // Follow the throw: it comes down through the aim point's height close to it.
        var p = c._spawnPoint!.Position;
        var g = new Vector3(0f, -9.81f, 0f);
        float best = float.MaxValue;
        // At most 20 seconds of flight in steps of a millisecond. Adding half of g * dt² keeps
        // each step exact under constant gravity, and at 30 m/s the ball moves only 0.03 m a step,
        // well inside the 0.3 m allowed.
        for (int i = 0; i < 20000; i++)
        {
            float dt = 0.001f;
            p += v * dt + 0.5f * dt * dt * g;
            v += g * dt;
            best = System.MathF.Min(best, Vector3.Distance(p, aim));
            // Falling and already a metre below the aim point, the ball can come no closer.
            if (v.Y < 0f && p.Y < aim.Y - 1f) break;
        }
        Assert.True(best < 0.3f, $"the ball passed {best} from {aim}");
    }
}
