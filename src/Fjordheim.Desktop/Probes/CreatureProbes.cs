using System.Collections;
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Enemies;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Persistence;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// Looks at the creatures and the boss without playing up to them.
/// "--scene _CreatureProbe": the home village with every pack out and the hero set
/// down beside the wolves, who go for him ("_CreatureProbe_troll": beside the troll). "--scene _BossProbe": the tenth village,
/// its waves struck down until the boss has come, who then fights the hero's army.
/// The boss probe plays the tenth village on the saves it runs on: give it a
/// folder of its own with --data-dir.
/// </summary>
public static class CreatureProbes
{
    public const string CREATURES = "_CreatureProbe";
    /// <summary>The same beside the troll of the dark forest.</summary>
    public const string TROLL = "_CreatureProbe_troll";
    public const string BOSS = "_BossProbe";

    public static void register(Runtime runtime)
    {
        runtime.Scenes.Register(CREATURES, scene => buildCreatures(scene, "wolves_south"));
        runtime.Scenes.Register(TROLL, scene => buildCreatures(scene, "troll_forest"));
        runtime.Scenes.Register(BOSS, buildBoss);
    }

    private static void buildCreatures(Scene scene, string packId)
    {
        var content = GameContent.of(Runtime.Current);
        HomeSceneBuilder.build(scene, content);
        var placed = Runtime.Current.FindAll<CreaturePackCreator>().Select(p => p.packId).ToHashSet();
        var rest = new CreatureContent { creatures = content.creatures.creatures };
        rest.packs.AddRange(content.creatures.packs.Where(p => !placed.Contains(p.packId)));
        foreach (var (k, v) in content.creatures.clips) rest.clips[k] = v;
        var db = Database.instance;
        CreatureTemplates.placePacks(Runtime.Current, rest, GameModels.figuresOf(content.store), CombatVisuals.load(content.store),
            db.creatureSaveSO, int.MaxValue, content.village.layout.shoreX);
        new SceneObject("CreatureDriver").AddComponent<CreatureDriver>().packId = packId;
    }

    private sealed class CreatureDriver : Component
    {
        public string packId = "";

        protected override void OnStart() => StartRoutine(co_Drive());

        private IEnumerator co_Drive()
        {
            yield return Wait.Seconds(0.3f);
            var wolves = Runtime.FindAll<CreaturePackCreator>().FirstOrDefault(p => p.packId == packId);
            var hero = Runtime.FindFirst<PlayerController>();
            if (wolves is null || hero is null) yield break;
            // South of them, so the camera behind him looks over him at the pack.
            var at = wolves.Node.Position + new Vector3(0.5f, 0f, -3.5f);
            hero.Node.Position = at;
            hero.Node.Rotation = SoldierController.lookRotation(Vector3.Normalize(wolves.Node.Position - at));
        }
    }

    private static void buildBoss(Scene scene)
    {
        var db = Database.instance;
        db.inventorySO.conqueredVillageProgress = 9;
        db.inventorySO.swordmanCount = System.Math.Max(db.inventorySO.swordmanCount, 8);
        db.inventorySO.archerCount = System.Math.Max(db.inventorySO.archerCount, 6);
        // Sturdy enough to watch the boss at work rather than the death form.
        db.inventorySO.health = System.Math.Max(db.inventorySO.health, 100_000f);
        BattleSceneBuilder.build(BattleSceneBuilder.contentSource());
        new SceneObject("BossDriver").AddComponent<BossDriver>();
    }

    private sealed class BossDriver : Component
    {
        protected override void OnStart() => StartRoutine(co_Drive());

        private IEnumerator co_Drive()
        {
            yield return Wait.Seconds(2.8f);
            Runtime.FindFirst<WarBorderLine>()?.enter();
            var hero = Runtime.FindFirst<PlayerController>();
            while (Runtime.FindFirst<BossController>() is null)
            {
                yield return Wait.Seconds(0.6f);
                foreach (var s in Runtime.FindAll<SoldierController>())
                    if (s.team == Team.Villein && !s.isDeath && s is not BossController) s.onGetDamage(s.maxHealth + 1, false);
            }
            // The boss walks out to meet the hero and his army inside the border.
            if (hero is not null) hero.Node.Position = new Vector3(0f, hero.Node.Position.Y, -2f);
        }
    }
}
