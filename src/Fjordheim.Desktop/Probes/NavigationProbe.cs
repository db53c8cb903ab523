/*
 * Registers a scene that lays out obstacles, builds the navigation area around them and sets 60
 * walkers going. Build runs in a fixed order: physics and navigation are attached, houses and
 * rocks get their colliders, the area is built, and only then are the agents made. One
 * CrowdShuttle receives the agents together with their two end points. From then on its OnUpdate
 * does the work, giving an agent its other end as destination once it has arrived.
 */
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// A probe for the navigation view: two crowds crossing a small village back and
/// forth between its houses, seen from high above. Start it with
/// <c>--scene _NavProbe --nav-debug</c>.
/// </summary>
internal static class NavigationProbe
{
    public const string SceneName = "_NavProbe";
    /// <summary>
    /// Half the side of the square ground. The ground's scale and the corners passed to nav.Build
    /// both derive from it, so they cover the same 48 by 48 square; walkers start as far out as x =
    /// 21.4 and must stay inside it.
    /// </summary>
    private const float Half = 24f;
    private const int PerCrowd = 30;

    public static void Register(Engine.Core.Runtime runtime) => runtime.Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var runtime = Engine.Core.Runtime.Current;
        PhysicsWorld.Attach(runtime);
        var nav = NavWorld.Attach(runtime);

        var cam = new SceneObject("Probe Camera") { Tag = Tags.MainCamera };
        cam.Node.Position = new Vector3(0f, 44f, -15f);
        cam.Node.EulerAngles = new Vector3(72f, 0f, 0f);
        cam.AddComponent<Camera>().FieldOfView = 55f;
        var sun = new SceneObject("Probe Sun");
        sun.Node.EulerAngles = new Vector3(55f, 30f, 0f);
        sun.AddComponent<DirectionalLight>().Ambient = 0.55f;

        var ground = new SceneObject("Probe Ground");
        ground.Node.Position = new Vector3(0f, -0.05f, 0f);
        ground.Node.LocalScale = new Vector3(Half * 2f, 0.1f, Half * 2f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Shape = PrimitiveShape.Box;
        gr.Color = Color.FromBytes(120, 150, 90);

        // Houses in two staggered rows across the crowds' way, and a few rocks.
        (float X, float Z, float W, float D, float Turn)[] houses =
        [
            (-8f, 6f, 5f, 4f, 0f), (0f, 9f, 4f, 5f, 20f), (8f, 5f, 5f, 4f, 0f),
            (-4f, -2f, 4f, 4f, 45f), (5f, -4f, 6f, 3f, 0f), (-9f, -9f, 4f, 5f, 0f), (3f, -12f, 5f, 4f, -15f),
        ];
        foreach (var h in houses)
        {
            var o = new SceneObject("House");
            o.Node.Position = new Vector3(h.X, 1.5f, h.Z);
            o.Node.EulerAngles = new Vector3(0f, h.Turn, 0f);
            o.Node.LocalScale = new Vector3(h.W, 3f, h.D);
            o.AddComponent<BoxCollider>();
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Box;
            r.Color = Color.FromBytes(150, 105, 70);
        }
        (float X, float Z, float R)[] rocks = [(-1f, 3f, 1f), (10f, -10f, 1.4f), (-12f, 0f, 1.2f)];
        foreach (var k in rocks)
        {
            var o = new SceneObject("Rock");
            o.Node.Position = new Vector3(k.X, 0.4f, k.Z);
            o.Node.LocalScale = new Vector3(k.R * 2f);
            o.AddComponent<SphereCollider>().Radius = 0.5f;
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Sphere;
            r.Color = Color.FromBytes(130, 130, 135);
        }
        // Comes after the houses and rocks have their colliders and before an agent gets a
        // destination. An obstacle added below this call would miss the build.
        nav.Build(new Vector2(-Half), new Vector2(Half));

        var driver = new SceneObject("Probe Crowds").AddComponent<CrowdShuttle>();
        // The index i ties together an agent, its row in Ends and its entry in the shuttle's _leg,
        // so the arrays must keep the same length and order.
        driver.Agents = new NavAgent[PerCrowd * 2];
        driver.Ends = new Vector3[PerCrowd * 2, 2];
        for (int i = 0; i < PerCrowd * 2; i++)
        {
            int side = i < PerCrowd ? -1 : 1;
            int k = i % PerCrowd;
            // Six walkers side by side along z and five ranks going outwards in x, 1.6 apart; k /
            // 6 is whole-number division and picks the rank. Walker 0 starts at (-15, 0, -8),
            // walker 59 at (21.4, 0, 8).
            var start = new Vector3(side * (15f + k / 6 * 1.6f), 0f, (k % 6 - 2.5f) * 1.6f + side * 4f);
            var o = new SceneObject("Walker");
            o.Node.Position = start;
            var body = new SceneObject("Walker Body");
            body.Node.SetParent(o.Node, keepWorldPose: false);
            body.Node.LocalPosition = new Vector3(0f, 0.8f, 0f);
            body.Node.LocalScale = new Vector3(0.7f, 0.8f, 0.7f);
            var r = body.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Capsule;
            r.Color = side < 0 ? Color.FromBytes(60, 110, 200) : Color.FromBytes(200, 70, 60);
            var agent = o.AddComponent<NavAgent>();
            agent.Radius = 0.4f;
            agent.Speed = 3.5f;
            agent.StoppingDistance = 0.2f;
            driver.Agents[i] = agent;
            driver.Ends[i, 0] = start;
            // The start mirrored through the origin, which lands in the other crowd's block:
            // walker 0 heads for (15, 0, 8), where walker 35 starts.
            driver.Ends[i, 1] = new Vector3(-start.X, 0f, -start.Z);
            agent.Destination = driver.Ends[i, 1];
        }
    }

    /// <summary>Sends each walker back the way it came once it has arrived, so the view always shows a crowd on the move.</summary>
    private sealed class CrowdShuttle : Component
    {
        public NavAgent[] Agents = [];
        public Vector3[,] Ends = new Vector3[0, 2];
        private int[] _leg = [];

        protected override void OnUpdate()
        {
            // Agents is assigned after the component has been added, so the legs are sized here.
            // Fresh zeros agree with the first destination, Ends[i, 1], which Build has already
            // set.
            if (_leg.Length != Agents.Length) _leg = new int[Agents.Length];
            for (int i = 0; i < Agents.Length; i++)
            {
                var a = Agents[i];
                // Arrival means within 0.5 of the goal: the stopping distance of 0.2 plus a margin
                // for walkers held a little short. One with a pending path or none keeps its
                // destination.
                if (a.PathPending || !a.HasPath || a.RemainingDistance > a.StoppingDistance + 0.3f) continue;
                // Leg 0 is the way out to Ends[i, 1], leg 1 the way back to Ends[i, 0]. The first
                // arrival turns 0 into 1 and so sends the walker to its start.
                _leg[i] ^= 1;
                a.Destination = Ends[i, _leg[i] == 0 ? 1 : 0];
            }
        }
    }
}
