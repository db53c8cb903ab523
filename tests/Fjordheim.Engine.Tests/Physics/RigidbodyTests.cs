using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using System.Numerics;
using static Fjordheim.Engine.Tests.Physics.PhysicsFixture;

namespace Fjordheim.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void GravityIsTheStandardOneAndABoxComesToRestOnTheGround()
    {
        using var f = new PhysicsFixture();
        Assert.Equal(new Vector3(0f, -9.81f, 0f), f.World.Gravity);
        var o = Make("crate", new Vector3(0, 3, 0));
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        f.Step(180);
        Assert.InRange(o.Node.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void DampingIsOffByDefaultSoASpeedIsKeptInFreeFlight()
    {
        using var f = new PhysicsFixture();
        var (o, rb) = Ball("puck", new Vector3(0, 50, 0));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(3, 0, 0);
        f.Step(60);
        Assert.Equal(3f, rb.Velocity.X, 4);
        Assert.Equal(3f, o.Node.Position.X, 2);
    }
}
