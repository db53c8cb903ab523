/*
 * Gives the physics tests a headless runtime with a physics world, and short ways to put objects
 * into it. A test creates the fixture first, then calls the static helpers, which take no world as
 * an argument, and steps the host. ContactLog is added to an object whose contacts matter, and
 * records what the engine's callbacks tell it.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Tests.Physics;

/// <summary>A headless world with physics attached, and helpers to put things in it.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        // Clears the static layer state, so that one test's layers do not carry over into the
        // next; Dispose does the same.
        Layers.Reset();
        Host = new HeadlessHost(new RuntimeOptions { Seed = 7 });
        World = PhysicsWorld.Attach(Host.Runtime);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PhysicsWorld World { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public static SceneObject Make(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Node.Position = position;
        return o;
    }

    public static (SceneObject Obj, BoxCollider Box) StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = Make(name, position);
        var box = o.AddComponent<BoxCollider>();
        // Size is the full length of each side: a box 1 m wide at x = 3 has its near face at x =
        // 2.5. Without a Rigidbody it stays a static shape.
        box.Size = size;
        box.IsTrigger = trigger;
        return (o, box);
    }

    public static (SceneObject Obj, Rigidbody Body) Ball(string name, Vector3 position, float radius = 0.5f, bool kinematic = false)
    {
        var o = Make(name, position);
        // The collider goes on before the body, so the shape is there when the Rigidbody is added.
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return (o, rb);
    }

    public void Dispose()
    {
        World.Dispose();
        Layers.Reset();
    }
}

/// <summary>Writes down every contact report its object gets.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// All kinds of contact share this list as a verb and the other side's name, such as "bump
    /// wall", in order of arrival. The lists below keep the details of collisions and mover hits,
    /// and nothing here is cleared between frames.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    public readonly List<MoverHit> MoverHits = new();

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add("collide " + collision.Other.Name);
        Collisions.Add(collision);
    }

    protected override void OnMoverHit(MoverHit hit)
    {
        Events.Add("bump " + hit.Collider.Name);
        MoverHits.Add(hit);
    }
}
