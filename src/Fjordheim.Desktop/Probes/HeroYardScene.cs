/*
 * Sets up a self-contained yard for trying the hero's mining, fighting and portal without the
 * village. build takes tuning, animation and visuals from GameContent and prepares the hero's
 * services before creating anything. Rocks and hero come from the game's own templates, while
 * ground, path and portal are built here from primitives. The hero is created near the end,
 * because the follow camera needs his node.
 */
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;
using Fjordheim.Village;

using Fjordheim.Hero;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// A mining yard: the hero starts facing a cluster of rocks so he swings at
/// once; more rocks lie around, a training dummy stands to his right and a
/// portal waits up the path. The camera follows from behind and above.
/// </summary>
public static class HeroYardScene
{
    public const string SCENE_NAME = "_HeroYardScene";

    // The same grass as the home village, from the shared palette.
    private static Color GRASS => GameModels.shipped().Palette["GRASS"];
    /// <summary>
    /// A separate copy of the colour in DemoSceneBuilder; the two have to be changed together to
    /// stay alike.
    /// </summary>
    private static readonly Color PATH = Color.FromBytes(176, 150, 104);

    /// <summary>
    /// Uses the running game's content; call the other overload to build the yard with different
    /// tuning.
    /// </summary>
    public static void build(Scene scene) => build(scene, GameContent.of(Runtime.Current));

    public static void build(Scene scene, GameContent content)
    {
        GameLayers.define();
        var runtime = Runtime.Current;
        var tuning = content.hero;
        var animation = content.heroAnimation;
        var visuals = content.combat;
        HeroServices.prepareHome(runtime);

        var sun = new SceneObject("Sun");
        sun.Node.Rotation = EulerMath.FromEuler(new Vector3(50f, -35f, 0f));
        sun.AddComponent<DirectionalLight>().Ambient = 0.5f;
        var sky = sun.AddComponent<SkySettings>();
        sky.FogStart = 25f;
        sky.FogEnd = 110f;

        flat("Ground", GRASS, Vector3.Zero, new Vector3(400f, 1f, 400f));
        // Centred at z = 9 and 14 long, the path runs from the rocks at z = 2 to the portal at z =
        // 16. The 0.01 lift keeps it from flickering against the ground.
        flat("Path", PATH, new Vector3(0f, 0.01f, 9f), new Vector3(2.4f, 1f, 14f));

        var mines = MineTemplates.create(runtime, tuning.mine.pieces, tuning.mine.rockRadius);
        var spawner = new SceneObject("StoneSpawner").AddComponent<StoneSpawner>();
        spawner._spawnInterval = tuning.mine.spawnInterval;
        // The spawner draws on the same set of templates as the rocks placed below, so both follow
        // one mine tuning.
        spawner._stoneWillBeCreate = mines.regrowth;

        // The cluster in front of the start, then a few more along the yard.
        MineTemplates.place(mines, new Vector3(0f, 0f, 2.0f), 10f);
        // The neighbours stand 1.3 to each side of the middle rock, all at z = 2 in front of the
        // hero's start at the origin. The last argument differs from rock to rock so that they do
        // not look like copies.
        MineTemplates.place(mines, new Vector3(1.3f, 0f, 2.0f), 70f);
        MineTemplates.place(mines, new Vector3(-1.3f, 0f, 2.0f), 140f);
        MineTemplates.place(mines, new Vector3(-6f, 0f, -4f), 30f);
        MineTemplates.place(mines, new Vector3(-7.5f, 0f, -2f), 200f);
        MineTemplates.place(mines, new Vector3(6f, 0f, -5f), 300f);
        MineTemplates.place(mines, new Vector3(-5f, 0f, 8f), 120f);
        MineTemplates.place(mines, new Vector3(6f, 0f, 9f), 80f);

        HeroTemplates.trainingDummy(new Vector3(4.5f, 0f, 1f), CombatTemplates.healthBar(runtime, visuals, showNumber: false));
        buildPortal(new Vector3(0f, 0f, 16f));

        // The identity rotation leaves him facing +Z, straight at the cluster; moving the start or
        // the rocks breaks the swing at once.
        var hero = SceneObject.Instantiate(HeroTemplates.hero(runtime, tuning, animation, visuals), Vector3.Zero, Quaternion.Identity);

        DemoFollowCamera.create(hero.Node);

        var hint = new SceneObject("Hint").AddComponent<ScreenText>();
        hint.Text = TextKeys.YARD_HINT;
        hint.Anchor = new Vector2(0.5f, 0.94f);
        hint.Size = 40f;
    }

    private static void buildPortal(Vector3 at)
    {
        var root = new SceneObject("GreenPortal") { Tag = GameLayers.TAG_PORTAL };
        root.Node.Position = at;
        root.AddComponent<Portal>()._type = PortalType.Green;
        root.AddComponent<GreenPortal>();
        var box = root.AddComponent<BoxCollider>();
        // Fills the opening exactly: the posts are centred at 1.3 and 0.4 wide, so their inner
        // faces are at 1.1 on each side, 2.2 apart. Move the posts and this width must follow.
        box.Size = new Vector3(2.2f, 3f, 0.6f);
        // Half the height of 3, so the box stands on the ground.
        box.Center = new Vector3(0f, 1.5f, 0f);
        part(root.Node, PrimitiveShape.Box, Color.FromBytes(96, 90, 84), new Vector3(-1.3f, 1.5f, 0f), new Vector3(0.4f, 3f, 0.5f));
        part(root.Node, PrimitiveShape.Box, Color.FromBytes(96, 90, 84), new Vector3(1.3f, 1.5f, 0f), new Vector3(0.4f, 3f, 0.5f));
        // Its width of 3 reaches the outer faces of both posts, and its underside at 2.9 overlaps
        // their tops by 0.1, leaving no gap.
        part(root.Node, PrimitiveShape.Box, Color.FromBytes(96, 90, 84), new Vector3(0f, 3.1f, 0f), new Vector3(3f, 0.4f, 0.5f));
        // The see-through pane ends at 2.9, where the lintel begins. It is only for show; the
        // collider is the separate box above.
        part(root.Node, PrimitiveShape.Box, Color.FromBytes(80, 220, 120, 170), new Vector3(0f, 1.45f, 0f), new Vector3(2.2f, 2.9f, 0.1f));
    }

    /// <summary>
    /// Makes its renderer directly instead of through Primitives, and leaves the shadow setting at
    /// the renderer's default.
    /// </summary>
    private static void flat(string name, Color color, Vector3 at, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Node.Position = at;
        o.Node.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Plane;
        r.Color = color;
    }

    private static void part(SceneNode parent, PrimitiveShape shape, Color color, Vector3 at, Vector3 scale) =>
        Primitives.part("Part", parent, shape, color, at, scale, shadow: true);
}
