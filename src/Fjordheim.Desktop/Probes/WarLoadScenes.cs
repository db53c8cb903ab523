using System.Collections.Generic;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Enemies;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.Village;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// The two heaviest moments of a play, held for as long as a measurement runs:
/// a fifth-village fight of a hundred against a hundred, and the finished home
/// village under a raid that never ends. The frame-time harness compiles this
/// same file, so the window ("--scene _WarLoad_battle", "_WarLoad_raid") and the
/// headless figures time the same scene.
/// </summary>
public static class WarLoadScenes
{
    public const string BATTLE = "_WarLoad_battle";
    public const string RAID = "_WarLoad_raid";
    /// <summary>Fighters kept standing on each side of the village fight.</summary>
    public const int BATTLE_SIDE = 100;
    /// <summary>The village the fight is in: its waves and layout are the fifth's.</summary>
    public const int BATTLE_VILLAGE = 5;
    /// <summary>Raiders kept coming: twice the raid a fifth-village player meets, so the towers always have work.</summary>
    public const int RAIDERS = 24;
    /// <summary>The barracks' army the raid meets, bought as a player would have by then.</summary>
    public const int DEFENDERS = 20;
    /// <summary>A hero who cannot fall: the measurement must not end on the game-over screen.</summary>
    public const float HERO_HEALTH = 1e9f;

    public static void register(Runtime runtime)
    {
        runtime.Scenes.Register(BATTLE, battle);
        runtime.Scenes.Register(RAID, raid);
    }

    /// <summary>Village five after the border: the hero's hundred against its waves, refilled on both sides.</summary>
    public static void battle(Scene scene)
    {
        var inventory = Database.instance.inventorySO;
        inventory.conqueredVillageProgress = BATTLE_VILLAGE - 1;
        // The army is called up by the keeper, ten to a row: the game's own call-up puts a
        // kind in one row, and fifty in a row of 2.5 m spacing reach off the village's ground.
        inventory.swordmanCount = 0;
        inventory.archerCount = 0;
        inventory.health = HERO_HEALTH;
        BattleSceneBuilder.build(BattleSceneBuilder.contentSource(), BATTLE_VILLAGE);
        new SceneObject("BattleKeeper").AddComponent<BattleKeeper>();
    }

    /// <summary>Every building finished, the red portal armed, and raiders out of it for as long as the run lasts.</summary>
    public static void raid(Scene scene)
    {
        var db = Database.instance;
        foreach (var record in db.buildingRecords)
        {
            record.constructionCompleted = true;
            record.collectedStone = record.neededStone;
        }
        if (db.buildingRecord("hq") is { } hq) hq.level = 7;
        db.inventorySO.nextBuildingIdToDiscover = db.buildingRecords.Count;
        db.inventorySO.conqueredVillageProgress = BATTLE_VILLAGE - 1;
        db.inventorySO.swordmanCount = DEFENDERS / 2;
        db.inventorySO.archerCount = DEFENDERS - DEFENDERS / 2;
        db.inventorySO.health = HERO_HEALTH;
        HomeSceneBuilder.build(scene);
        new SceneObject("RaidKeeper").AddComponent<EndlessRaid>();
    }

    /// <summary>
    /// Starts the war when the fly-in is over, then tops both sides up to a hundred:
    /// the defenders through their buildings' own spawning (counted into the wave so
    /// it never ends), the hero's army through his own army's call-up. The village's
    /// buildings are healed so it never falls.
    /// </summary>
    public sealed class BattleKeeper : Component
    {
        /// <summary>The fly-in takes about this long; the war begins as it ends, as a player crossing at once would.</summary>
        public const float WAR_AFTER = 3f;
        private const float TOP_UP_EVERY = 0.5f;
        /// <summary>At most this many a building or the army calls up at once, so a refill comes as a stream, not a pile.</summary>
        private const int BATCH = 10;
        private static readonly SoldierType[] DEFENDER_KINDS = { SoldierType.Swordsman, SoldierType.Swordsman, SoldierType.Swordsman, SoldierType.Archer, SoldierType.Archer, SoldierType.StoneThrower };

        private static readonly SoldierFocusPoint.SoldierTypeCount[] FULL_WAVE =
        {
            new(SoldierType.Swordsman, BATTLE_SIDE / 2), new(SoldierType.Archer, BATTLE_SIDE / 3), new(SoldierType.StoneThrower, BATTLE_SIDE - BATTLE_SIDE / 2 - BATTLE_SIDE / 3),
        };

        private readonly List<SoldierController> _soldiers = new();
        private readonly List<VikingBuilding> _buildings = new();
        private readonly List<SoldierUnit> _units = new(1);
        private float _next;
        private int _turn;
        private int _row;

        public int defendersStanding { get; private set; }
        public int armyStanding { get; private set; }
        public int refilled { get; private set; }

        protected override void OnUpdate()
        {
            float now = Runtime.Clock.Now;
            if (now < WAR_AFTER || now < _next) return;
            _next = now + TOP_UP_EVERY;
            if (Runtime.FindFirst<WarBorderLine>() is { entered: false } border) border.enter();
            var hero = Runtime.FindFirst<PlayerController>();
            if (hero is null) return;

            // The list is kept: a count made twice a second must not be garbage twice a second.
            _soldiers.Clear();
            Runtime.FindAll(_soldiers);
            int defenders = 0, army = 0;
            foreach (var s in _soldiers)
            {
                if (s.isDeath) continue;
                if (s.team == Team.Villein) defenders++;
                else army++;
            }
            _buildings.Clear();
            Runtime.FindAll(_buildings);
            foreach (var b in _buildings)
            {
                defenders += b.unspawned;
                if (b.isDeath) continue;
                if (b.currentHealth < b.maxHealth / 2) b.onGetHealth();
            }
            defendersStanding = defenders;
            armyStanding = army;

            // The wave's places run out long before a refill does: the places of a
            // hundred are laid out again, as a wave of that size would have them.
            if (defenders < BATTLE_SIDE && Runtime.FindFirst<SoldierFocusPoint>() is { } focus
                && focus.positionIndex + BATTLE_SIDE - defenders > focus.currentWavePoints.Count)
                focus.setPositionsByWaveData(FULL_WAVE);
            for (int i = 0; i < _buildings.Count && defenders < BATTLE_SIDE; i++)
            {
                var b = _buildings[(_turn + i) % _buildings.Count];
                if (b.isDeath) continue;
                int k = System.Math.Min(BATCH, BATTLE_SIDE - defenders);
                _units.Clear();
                _units.Add(new SoldierUnit(DEFENDER_KINDS[_turn % DEFENDER_KINDS.Length], k));
                // Counted in before they come out, as a wave counts its own.
                CombatManager.instance.spawnedSoldierCount += k;
                b.soldierSpawn(_units);
                defenders += k;
                refilled += k;
            }
            if (army < BATTLE_SIDE)
            {
                var call = hero.GetComponent<PlayerArmyController>() ?? hero.Object.AddComponent<PlayerArmyController>();
                int k = System.Math.Min(BATCH, BATTLE_SIDE - army);
                // Empty units ahead of it put the batch in a row of its own, further back each time round.
                var units = new List<SoldierUnit>();
                for (int r = 0; r < _row; r++) units.Add(new SoldierUnit(SoldierType.Swordsman, 0));
                units.Add(new SoldierUnit(_row % 2 == 0 ? SoldierType.Swordsman : SoldierType.Archer, k));
                call.init(units, null, false);
                _row = (_row + 1) % (BATTLE_SIDE / BATCH);
                refilled += k;
            }
            _turn++;
        }
    }

    /// <summary>
    /// Arms the red portal's raid at once and keeps it from ending: whenever fewer
    /// raiders are out or on their way than <see cref="RAIDERS"/>, the raid manager
    /// sends more out of the portal, one a second, as it sends a raid. The barracks'
    /// army is called up again through its door as it falls.
    /// </summary>
    public sealed class EndlessRaid : Component
    {
        private const float TOP_UP_EVERY = 0.5f;
        private float _next;
        private bool _started;
        private bool _placed;

        public int raidersSent { get; private set; }
        /// <summary>Raids that ended under the keeper's eyes and were begun again: none, if the top-up keeps up.</summary>
        public int restarts { get; private set; }
        public int defendersSent { get; private set; }

        protected override void OnUpdate()
        {
            // The hero waits by the first tower, where the raiders come for him and the camera sees the fight.
            if (!_placed && Runtime.Clock.FrameCount >= 3 && Runtime.FindFirst<PlayerController>() is { } waiting)
            {
                _placed = true;
                var tower = GameContent.of(Runtime).village.layout.towerPositions[0];
                waiting.Node.Position = new System.Numerics.Vector3(tower[0] - 3f, 0f, tower[2] - 7f);
            }
            float now = Runtime.Clock.Now;
            if (now < _next) return;
            _next = now + TOP_UP_EVERY;
            var raid = BaseAttackManager.instance;
            if (!raid.isArmed) return;
            if (!raid.isRaiding)
            {
                // The first raid, or one the towers ended between two looks: straight into the next.
                if (_started) restarts++;
                raid.startToAttack();
                if (!raid.isRaiding) return;
                raidersSent += raid.createdEnemyCount;
                _started = true;
            }
            if (!_started) return;
            // The manager's count is of raiders out and still to come; it ends the raid at nought.
            int missing = RAIDERS - raid.createdEnemyCount;
            if (missing > 0)
            {
                raid.createdEnemyCount += missing;
                raid.StartRoutine(raid.co_SpawnRaiders(missing - missing / 3, 0, missing / 3));
                raidersSent += missing;
            }
            var hero = Runtime.FindFirst<PlayerController>();
            var barracks = Runtime.FindFirst<BarracksBuilding>();
            if (hero?.GetComponent<PlayerArmyController>() is not { } army || barracks is null) return;
            int standing = 0;
            foreach (var s in army.soldiers) if (!s.isDeath && !s.IsDestroyed) standing++;
            int fallen = DEFENDERS - standing;
            if (fallen < DEFENDERS / 4) return;
            army.init(new List<SoldierUnit> { new(SoldierType.Swordsman, fallen - fallen / 2), new(SoldierType.Archer, fallen / 2) }, barracks.spawnPosition, false);
            defendersSent += fallen;
        }
    }
}
