/*
 * Makes sure that switching objects off and on leaves physics in step with them. A parked body
 * must neither move nor be found, and must come back with the pose and settings it was given while
 * off. A static floor must stop carrying and then carry again. The last test runs a whole heap
 * through that round many times and demands that it allocate no memory once warmed up.
 */
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using System.Numerics;
using static Fjordheim.Engine.Tests.Physics.PhysicsFixture;

namespace Fjordheim.Engine.Tests.Physics;

/// <summary>Objects switched off and on again, as pooled ones are all through play.</summary>
public sealed class ParkingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_switched_off_and_on_again_takes_part_as_it_stands_then(bool kinematicWhileOff)
    {
        using var f = new PhysicsFixture();
        var (crate, body) = Ball("crate", new Vector3(0f, 3f, 0f), radius: 0.5f);
        f.Step(120);
        // The ball has come to rest on the ground, its centre one radius up.
        Assert.InRange(crate.Node.Position.Y, 0.45f, 0.55f);

        crate.SetActive(false);
        // Changed while the object is off. With true, the body comes back kinematic and is
        // released only after SetActive; with false, it is dynamic from the moment it returns.
        body.IsKinematic = kinematicWhileOff;
        crate.Node.Position = new Vector3(4f, 5f, 0f);
        f.Step(30);
        // Switched off, it neither falls nor is found.
        Assert.Equal(new Vector3(4f, 5f, 0f), crate.Node.Position);
        Assert.Empty(f.World.OverlapSphere(new Vector3(4f, 5f, 0f), 1f));

        crate.SetActive(true);
        body.IsKinematic = false;
        // Asked before any step, so the body must be back in the world as soon as SetActive
        // returns.
        Assert.Single(f.World.OverlapSphere(new Vector3(4f, 5f, 0f), 1f));
        f.Step(150);
        // It falls from where it was put and lands, instead of keeping its old place or speed.
        Assert.InRange(crate.Node.Position.X, 3.95f, 4.05f);
        Assert.InRange(crate.Node.Position.Y, 0.45f, 0.55f);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_static_floor_switched_off_lets_a_ball_through_and_holds_it_again_once_back()
    {
        using var f = new PhysicsFixture();
        var (floor, _) = StaticBox("floor", new Vector3(0f, 2f, 0f), new Vector3(6f, 0.2f, 6f));
        var (ball, body) = Ball("ball", new Vector3(0f, 4f, 0f), radius: 0.3f);
        f.Step(120);
        // The floor's top is at 2.1 and the radius is 0.3, so the ball rests at 2.4. With the
        // floor off it comes down to the ground and rests at 0.3.
        Assert.InRange(ball.Node.Position.Y, 2.35f, 2.45f);

        floor.SetActive(false);
        f.Step(120);
        Assert.InRange(ball.Node.Position.Y, 0.25f, 0.35f);

        floor.SetActive(true);
        ball.Node.Position = new Vector3(0f, 4f, 0f);
        // Setting the position does not stand in for stopping the ball, so its speed is cleared
        // too and the second drop begins like the first.
        body.Velocity = Vector3.Zero;
        f.Step(120);
        Assert.InRange(ball.Node.Position.Y, 2.35f, 2.45f);
    }

    [Fact]
    public void Switching_a_held_piece_off_and_on_again_makes_nothing_new()
    {
        using var f = new PhysicsFixture();
        var heap = Make("heap", new Vector3(0f, 0f, 0f));
        var pieces = new List<(SceneObject obj, Rigidbody body)>();
        for (int i = 0; i < 6; i++)
        {
            // Pieces 0.4 m wide at 0.6 m spacing leave gaps of 0.2 m, so none touch while they are
            // held.
            var piece = Make("piece" + i, new Vector3(i * 0.6f, 0.3f, 0f));
            piece.Node.SetParent(heap.Node, keepWorldPose: true);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
            var body = piece.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            pieces.Add((piece, body));
        }

        void cycle()
        {
            // Let go, fall, be put away and laid out again: what a pooled piece of rock goes through.
            foreach (var (piece, body) in pieces) { body.IsKinematic = false; body.Mass = 100f; }
            f.Step(20);
            // Only the parent is switched, which has to take all six children with it. Their
            // settings and poses are then put back while they are off.
            heap.SetActive(false);
            for (int i = 0; i < pieces.Count; i++)
            {
                var (piece, body) = pieces[i];
                body.IsKinematic = true;
                body.Mass = 1f;
                piece.Node.LocalPosition = new Vector3(i * 0.6f, 0.3f, 0f);
                piece.Node.LocalRotation = Quaternion.Identity;
            }
            heap.SetActive(true);
            f.Step(2);
        }

        // Five rounds first, so that buffers can grow and code be compiled before the counting
        // starts.
        for (int i = 0; i < 5; i++) cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) cycle();
        // The counter covers the current thread only. The overlap query returns an array, so it
        // has to stay outside the measured part.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // And laid out again, each is where it was put and found there.
        Assert.Equal(6, f.World.OverlapSphere(new Vector3(1.5f, 0.3f, 0f), 2.5f).Length);
    }
}
