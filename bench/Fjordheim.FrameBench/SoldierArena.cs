using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Rules;
using System.Numerics;

namespace Fjordheim.FrameBench;

/// <summary>
/// Two armies of mixed kinds (half swordsmen, three in ten archers, the rest
/// stone throwers) meeting on a village ground of houses and rocks, with the
/// hero behind his lines: navigation, target searches, detection, thrown
/// arrows and stones, health bars and hit numbers, all as in a fight. The
/// fighters are given health enough to last the run, so the fight never thins out.
/// </summary>
internal static class SoldierArena
{
    public static void Build(int perSide)
    {
        var runtime = Runtime.Current;
        GameLayers.define();
        var physics = PhysicsWorld.Of(runtime) ?? PhysicsWorld.Attach(runtime);
        var nav = NavWorld.Attach(runtime);
        var store = GameContent.of(runtime).store;
        HeroServices.prepareHome(runtime);
        GameManager.isGameOver = false;
        GameManager.playerLocationType = LocationType.EnemyVillage;
        CombatManager.battleArea = BattleArea.Village;

        // Houses round the field, the middle left open for the armies.
        float half = perSide > 200 ? 90f : 50f;
        var random = new Fjordheim.Engine.Mathematics.RandomSource(23);
        for (int i = 0; i < 24; i++)
        {
            float a = i / 24f * MathF.PI * 2f;
            var o = new SceneObject("house" + i);
            o.Node.Position = new Vector3(MathF.Cos(a) * (half - 8f), 1.5f, MathF.Sin(a) * (half - 8f));
            o.Node.EulerAngles = new Vector3(0f, random.Range(0f, 90f), 0f);
            o.AddComponent<BoxCollider>().Size = new Vector3(random.Range(4f, 7f), 3f, random.Range(4f, 7f));
        }
        nav.Build(new Vector2(-half), new Vector2(half));

        SoldierTemplates.register(runtime);
        var hero = SceneObject.Instantiate(HeroTemplates.hero(runtime, GameContent.of(runtime)), new Vector3(0f, 0f, -14f - perSide / 60f), Quaternion.Identity)
            .GetComponent<PlayerController>()!;

        int columns = (int)MathF.Ceiling(MathF.Sqrt(perSide * 2f));
        const float spacing = 1.7f;
        var soldiers = new List<SoldierController>(perSide * 2);
        foreach (var team in new[] { Team.Innocent, Team.Villein })
        {
            float side = team == Team.Innocent ? -1f : 1f;
            for (int i = 0; i < perSide; i++)
            {
                var kind = (i % 10) switch { < 5 => SoldierType.Swordsman, < 8 => SoldierType.Archer, _ => SoldierType.StoneThrower };
                int row = i / columns, column = i % columns;
                // Swordsmen in front, throwers behind: rows are filled front to back by kind order within each column block.
                var at = new Vector3((column - columns / 2f) * spacing, 0f, side * (4f + row * spacing));
                var s = SoldierCreator.create(kind, team)!;
                s.Node.Position = at;
                s.Node.EulerAngles = new Vector3(0f, team == Team.Innocent ? 0f : 180f, 0f);
                if (team == Team.Innocent)
                {
                    s.setOrderPosition(at - hero.Node.Position);
                    s.setCommander(hero);
                }
                else
                {
                    s.setOrderPosition(at);
                }
                s.startToSearchEnemy();
                soldiers.Add(s);
            }
        }
        new SceneObject("Stamina").AddComponent<Stamina>().soldiers = soldiers;
    }

    /// <summary>Once every fighter has started, gives each health enough for the whole run.</summary>
    private sealed class Stamina : Component
    {
        public List<SoldierController> soldiers = new();
        private bool _done;

        protected override void OnUpdate()
        {
            if (_done) return;
            _done = true;
            foreach (var s in soldiers)
            {
                s.maxHealth = 1L << 40;
                s.currentHealth = s.maxHealth;
            }
        }
    }
}
