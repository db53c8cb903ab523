/*
 * Stages a battle line-up on flat ground and lets the soldiers' own behaviour take over. Build
 * first sets the shared game state and the navigation area, then registers the soldier templates
 * and creates the hero, because the hero's position is needed to place his troops. Each line call
 * spreads one kind of soldier along x and leaves the single soldier to place, which creates it,
 * gives it its orders and starts its search for enemies.
 */
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Rules;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// A probe for the soldiers' look: 30 of the hero's soldiers against 30 of the
/// enemy's (every kind, the boss among them) meeting on open ground, seen from
/// behind the hero's lines. Start it with <c>--scene _SoldierProbe</c>.
/// </summary>
internal static class SoldierProbe
{
    public const string SceneName = "_SoldierProbe";

    public static void Register(Engine.Core.Runtime runtime) => runtime.Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var runtime = Engine.Core.Runtime.Current;
        GameLayers.define();
        // Attaches physics only if the runtime has none yet, so an existing world is kept.
        if (PhysicsWorld.Of(runtime) is null) PhysicsWorld.Attach(runtime);
        var nav = NavWorld.Attach(runtime);
        var store = GameContent.of(runtime).store;
        HeroServices.prepareHome(runtime);
        // These are static values that outlive a scene, so they are set here, before a soldier is
        // created, rather than taken as an earlier scene left them.
        GameManager.isGameOver = false;
        GameManager.playerLocationType = LocationType.EnemyVillage;
        CombatManager.battleArea = BattleArea.Village;

        var cam = new SceneObject("Probe Camera") { Tag = Tags.MainCamera };
        cam.Node.Position = new Vector3(0f, 13f, -21f);
        cam.Node.LookAt(new Vector3(0f, 0f, 3f));
        cam.AddComponent<Camera>().FieldOfView = 55f;
        var sun = new SceneObject("Probe Sun");
        sun.Node.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>().Ambient = 0.55f;
        var sky = sun.AddComponent<SkySettings>();
        sky.FogStart = 40f;
        sky.FogEnd = 120f;

        var ground = new SceneObject("Probe Ground");
        ground.Node.LocalScale = new Vector3(120f, 1f, 120f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Shape = PrimitiveShape.Plane;
        gr.Color = Color.FromBytes(112, 160, 82);
        // Covers 40 units each way from the origin, well beyond the outermost soldiers at x = 11.2
        // and z = 12.
        nav.Build(new Vector2(-40f), new Vector2(40f));

        SoldierTemplates.register(runtime);
        var hero = SceneObject.Instantiate(HeroTemplates.hero(runtime, GameContent.of(runtime)), new Vector3(0f, 0f, -10f), Quaternion.Identity)
            .GetComponent<PlayerController>()!;

        // Ours: swordsmen in front, archers behind, as the army marches.
        line(SoldierType.Swordsman, Team.Innocent, 15, -3f, hero);
        line(SoldierType.Archer, Team.Innocent, 15, -6f, hero);
        // Theirs: swordsmen, then archers and stone throwers, the boss in the middle of the front.
        line(SoldierType.Swordsman, Team.Villein, 11, 5f, null);
        place(SoldierType.Boss, Team.Villein, new Vector3(0f, 0f, 4f), null);
        line(SoldierType.Archer, Team.Villein, 9, 9f, null);
        line(SoldierType.StoneThrower, Team.Villein, 9, 12f, null);
    }

    private static void line(SoldierType kind, Team team, int count, float z, PlayerController? hero)
    {
        for (int i = 0; i < count; i++)
        {
            // Centres the line on x = 0 with 1.6 between neighbours: 15 soldiers run from -11.2 to
            // 11.2, 11 from -8 to 8.
            float x = (i - (count - 1) / 2f) * 1.6f;
            // Of the 11 enemy swordsmen only the middle one, at x = 0, is moved. It goes to 2.4,
            // half-way between its neighbours at 1.6 and 3.2.
            if (kind == SoldierType.Swordsman && team == Team.Villein && MathF.Abs(x) < 1.2f) x += 2.4f; // room for the boss
            place(kind, team, new Vector3(x, 0f, z), hero);
        }
    }

    private static void place(SoldierType kind, Team team, Vector3 at, PlayerController? hero)
    {
        var s = SoldierCreator.create(kind, team);
        // A kind the creator returns null for leaves its place empty, and the rest of the line
        // still forms.
        if (s is null) return;
        s.Node.Position = at;
        s.Node.EulerAngles = new Vector3(0f, team == Team.Innocent ? 0f : 180f, 0f);
        // With a commander the order position is an offset from him: a swordsman at z = -3 and the
        // hero at z = -10 give 7 ahead. Without one it is the world position itself.
        s.setOrderPosition(hero is null ? at : at - hero.Node.Position);
        s.setCommander(hero);
        // Comes last, so the search begins with position, facing, orders and commander already
        // set.
        s.startToSearchEnemy();
    }
}
