using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

using Fjordheim.UI;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// The walking meadow with a watchtower far off: shortly after the start the
/// camera flies over to the tower, looks at it for a second and comes back to
/// the hero. Used to check camera trips by eye; with pictures available it
/// records the trip into the data folder.
/// </summary>
public static class CameraTripScene
{
    public const string SCENE_NAME = "_CameraTripScene";
    public static readonly Vector3 TOWER_POSITION = new Vector3(24f, 0f, 70f);

    private static readonly Color TIMBER = Color.FromBytes(110, 74, 44);
    private static readonly Color ROOF = Color.FromBytes(150, 40, 36);
    private static readonly Color BANNER = Color.FromBytes(236, 196, 60);

    public static void build(Scene scene)
    {
        DemoSceneBuilder.build(scene);
        buildTower(TOWER_POSITION);

        var travelObject = new SceneObject("Transaction Camera");
        var travel = travelObject.AddComponent<Camera>();
        travel.FieldOfView = 55f;
        travel.Far = 300f;
        // Trips stop 40 up and 40 back from their target: looking 45° down puts it in the middle.
        travelObject.Node.Rotation = EulerMath.FromEuler(new Vector3(45f, 0f, 0f));
        travelObject.SetActive(false);

        // Left unset the trip takes the main camera at its start.
        var main = travelObject.Runtime.FindByName("Main Camera")?.GetComponent<Camera>();
        var trips = new SceneObject("CameraManager").AddComponent<CameraManager>();
        trips._mainCamera = main;
        trips._transactionCamera = travel;
        trips._speed = 1f;

        var status = new SceneObject("Trip Status").AddComponent<ScreenText>();
        status.Anchor = new Vector2(0.5f, 0.06f);
        status.Size = 40f;
        var recorder = new SceneObject("Trip Recorder").AddComponent<CameraTripRecorder>();
        recorder._target = TOWER_POSITION + new Vector3(0f, 4f, 0f);
        recorder._status = status;
    }

    private static void buildTower(Vector3 at)
    {
        var tower = new SceneObject("Watchtower");
        tower.Node.Position = at;
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * 1.6f, z = (i < 2 ? -1f : 1f) * 1.6f;
            part("Post", tower.Node, PrimitiveShape.Box, TIMBER, new Vector3(x, 3.5f, z), new Vector3(0.45f, 7f, 0.45f));
        }
        part("Platform", tower.Node, PrimitiveShape.Box, TIMBER, new Vector3(0f, 7.2f, 0f), new Vector3(4.6f, 0.4f, 4.6f));
        part("Hut", tower.Node, PrimitiveShape.Box, Color.FromBytes(160, 120, 80), new Vector3(0f, 8.4f, 0f), new Vector3(3.4f, 2f, 3.4f));
        part("Roof", tower.Node, PrimitiveShape.Cone, ROOF, new Vector3(0f, 10.6f, 0f), new Vector3(5f, 2.6f, 5f));
        part("Pole", tower.Node, PrimitiveShape.Cylinder, TIMBER, new Vector3(0f, 13f, 0f), new Vector3(0.12f, 2.4f, 0.12f));
        part("Banner", tower.Node, PrimitiveShape.Box, BANNER, new Vector3(0.6f, 13.6f, 0f), new Vector3(1.1f, 0.7f, 0.05f));
    }

    private static void part(string name, SceneNode parent, PrimitiveShape shape, Color color, Vector3 localPosition, Vector3 localScale) =>
        Fjordheim.Content.Primitives.part(name, parent, shape, color, localPosition, localScale, shadow: true);
}
