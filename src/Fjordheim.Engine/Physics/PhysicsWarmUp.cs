using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Physics;

/// <summary>
/// A short run of a throw-away world with a little of everything the game's
/// physics does: bodies of every shape tumbling onto the ground and each
/// other, a trigger they fall through, a character mover walking into them,
/// sphere queries and rays. The first contact, the first convex test and the
/// first manifold otherwise compile in the middle of play, a frame of 50 ms or
/// more; run during loading, that cost moves out of the frames.
/// </summary>
public static class PhysicsWarmUp
{
    public const int Frames = 30;

    /// <summary>The physics library's code, for <see cref="Fjordheim.Engine.Core.CodeWarmUp"/> to compile ahead.</summary>
    public static System.Reflection.Assembly LibraryAssembly => typeof(Jitter2.World).Assembly;

    /// <summary>
    /// Builds, steps and tears down its own runtime. The runtime that was current
    /// is current again afterwards; without one, the throw-away stays current
    /// until the next runtime is made.
    /// </summary>
    public static void Run()
    {
        var previous = Runtime.HasCurrent ? Runtime.Current : null;
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var world = PhysicsWorld.Attach(runtime);
        try
        {
            for (int i = 0; i < 12; i++)
            {
                var o = new SceneObject(runtime, "warm-up body " + i);
                // Close together and low, so they touch the ground and each other from the first step.
                o.Node.Position = new Vector3(i % 3 * 0.5f - 0.5f, 0.28f + i / 3 * 0.5f, i % 2 * 0.3f);
                o.Node.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, 0f);
                switch (i % 4)
                {
                    case 0: o.AddComponent<BoxCollider>().Size = new Vector3(0.6f); break;
                    case 1: o.AddComponent<SphereCollider>().Radius = 0.3f; break;
                    case 2: o.AddComponent<CapsuleCollider>(); break;
                    default:
                        o.AddComponent<MeshCollider>().HullPoints = new[]
                        {
                            new Vector3(-0.3f, -0.3f, -0.3f), new Vector3(0.3f, -0.3f, -0.3f), new Vector3(0f, -0.3f, 0.3f), new Vector3(0f, 0.3f, 0f),
                        };
                        break;
                }
                var body = o.AddComponent<Rigidbody>();
                body.AngularVelocity = new Vector3(1f, 2f, -1f);
                if (i == 11) body.IsKinematic = true;
            }
            var trigger = new SceneObject(runtime, "warm-up trigger");
            trigger.Node.Position = new Vector3(0f, 1f, 0f);
            var volume = trigger.AddComponent<BoxCollider>();
            volume.Size = new Vector3(3f, 2f, 3f);
            volume.IsTrigger = true;
            var walker = new SceneObject(runtime, "warm-up walker");
            walker.Node.Position = new Vector3(-4f, 0f, 0f);
            var mover = walker.AddComponent<CharacterMover>();
            // A second walker leans on a fixed post from the first frame: a move that starts
            // already touching takes the penetration test instead of the sweep, and a mover
            // meeting a standing figure for the first time otherwise compiles it mid-frame.
            var post = new SceneObject(runtime, "warm-up post");
            post.Node.Position = new Vector3(-4f, 0f, 3f);
            post.AddComponent<CapsuleCollider>();
            var leaner = new SceneObject(runtime, "warm-up leaner");
            leaner.Node.Position = new Vector3(-4f, 0f, 2.05f);
            var leaning = leaner.AddComponent<CharacterMover>();

            var found = new Collider[16];
            for (int frame = 0; frame < Frames; frame++)
            {
                mover.Move(new Vector3(0.08f, -0.05f, 0f));
                leaning.Move(new Vector3(0.02f, 0f, 0.1f));
                runtime.Step(1f / 60f);
                world.OverlapSphere(Vector3.Zero, 2f, PhysicsWorld.AllLayers, found);
                world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out _);
            }
        }
        finally
        {
            runtime.Quit();
            world.Dispose();
            if (previous is not null) Runtime.Current = previous;
        }
    }
}
