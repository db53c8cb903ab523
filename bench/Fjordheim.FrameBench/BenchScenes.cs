using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.FrameBench;

/// <summary>The fixed scenes the harness can time, by name.</summary>
public static class BenchScenes
{
    /// <summary>The scenes that need the game's start-up (content, physics, saves) before they are built.</summary>
    public static readonly HashSet<string> GameScenes = new(StringComparer.Ordinal) { "home_village", "home_creatures", "home", "home_defended", "autoplay", "soldiers100", "soldiers1000", "battle", "raid", "coins" };

    /// <summary>The saves of a late play: every building finished, the biggest castle.</summary>
    private static Fjordheim.Persistence.Database finishedVillage()
    {
        var db = Fjordheim.Persistence.Database.instance;
        foreach (var record in db.buildingRecords)
        {
            record.constructionCompleted = true;
            record.collectedStone = record.neededStone;
        }
        db.buildingRecord("hq")!.level = 7;
        db.inventorySO.nextBuildingIdToDiscover = db.buildingRecords.Count;
        return db;
    }

    /// <summary>What steers a scene once it is loaded, before the warm-up.</summary>
    public static readonly Dictionary<string, Action<Fjordheim.Engine.Hosting.HeadlessHost>> Drive = new(StringComparer.Ordinal)
    {
        // The scripted player writes the input before every frame, as the game's own loops let it.
        ["autoplay"] = host =>
        {
            var driver = new Fjordheim.Periphery.AutoPlayDriver(host.Runtime);
            host.InputScript = (_, input) => driver.beforeStep(input);
        },
    };

    /// <summary>What a scene says of itself after the timed frames, so a run shows the load was there to the end.</summary>
    public static readonly Dictionary<string, Func<Fjordheim.Engine.Hosting.HeadlessHost, string>> Report = new(StringComparer.Ordinal)
    {
        ["battle"] = host =>
        {
            var keeper = host.Runtime.FindFirst<Fjordheim.Desktop.Probes.WarLoadScenes.BattleKeeper>();
            var waves = Fjordheim.Enemies.WaveManager.current;
            return keeper is null ? "no battle keeper" : $"at the end {keeper.armyStanding} of the hero's army and {keeper.defendersStanding} defenders standing or on their way, {keeper.refilled} refilled in all, wave {(waves?.currentWaveId ?? -1) + 1}, village {(waves?.waveCompleted == true ? "fallen" : "standing")}";
        },
        ["raid"] = host =>
        {
            var keeper = host.Runtime.FindFirst<Fjordheim.Desktop.Probes.WarLoadScenes.EndlessRaid>();
            var raid = Fjordheim.Combat.BaseAttackManager.instance;
            float now = host.Runtime.Clock.Now;
            int firing = 0, towers = 0;
            foreach (var t in host.Runtime.FindAll<Fjordheim.Village.TowerBuilding>())
            {
                towers++;
                if (now - t._lastSavedCannonShootTime < 10f) firing++;
            }
            return keeper is null ? "no raid keeper" : $"at the end raiding {raid.isRaiding}, {raid.raiders.Count} raiders out, {keeper.raidersSent} sent in all, {keeper.restarts} restarted after an end, {keeper.defendersSent} defenders called up again, {firing} of {towers} towers fired in the last 10 s";
        },
    };

    public static readonly Dictionary<string, Action<Scene>> All = new(StringComparer.Ordinal)
    {
        ["objects1000"] = scene =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var o = new SceneObject("spinner" + i);
                o.Node.Position = new Vector3(i % 32, 0, i / 32);
                o.AddComponent<Spinner>();
            }
        },
        // 300 boxes and balls dropped in a heap with a spin: they tumble, collide and settle on the ground.
        ["physics300"] = scene =>
        {
            Fjordheim.Engine.Physics.PhysicsWorld.Attach(Fjordheim.Engine.Core.Runtime.Current);
            var random = new Fjordheim.Engine.Mathematics.RandomSource(7);
            for (int i = 0; i < 300; i++)
            {
                var o = new SceneObject("tumbler" + i);
                o.Node.Position = new Vector3(i % 15 * 1.2f - 9f, 1f + i / 75 * 1.5f + random.Range(0f, 0.5f), i / 15 % 5 * 1.2f - 3f);
                o.Node.Rotation = Quaternion.CreateFromYawPitchRoll(random.Range(0f, 6f), random.Range(0f, 6f), 0f);
                if (i % 2 == 0) o.AddComponent<Fjordheim.Engine.Physics.BoxCollider>().Size = new Vector3(0.8f);
                else o.AddComponent<Fjordheim.Engine.Physics.SphereCollider>().Radius = 0.45f;
                var rb = o.AddComponent<Fjordheim.Engine.Physics.Rigidbody>();
                rb.AngularVelocity = new Vector3(random.Range(-3f, 3f), random.Range(-3f, 3f), random.Range(-3f, 3f));
                rb.Velocity = new Vector3(random.Range(-1f, 1f), 0f, random.Range(-1f, 1f));
                o.AddComponent<Kicker>().Phase = i * 0.01f;
            }
        },
        // 300 stone pieces of a burst tumble behind the hero, then all home in
        // on him as he runs off too fast for them to catch: from then on every
        // piece flies every frame.
        ["stones300"] = scene =>
        {
            Fjordheim.Engine.Physics.PhysicsWorld.Attach(Fjordheim.Engine.Core.Runtime.Current);
            Fjordheim.Content.GameLayers.define();
            var hero = new SceneObject("Hero") { Tag = Tags.Player };
            hero.AddComponent<Runner>();
            var random = new Fjordheim.Engine.Mathematics.RandomSource(7);
            for (int i = 0; i < 300; i++)
            {
                var o = new SceneObject("StonePiece" + i) { Layer = Fjordheim.Content.GameLayers.STONE_PIECE };
                o.Node.Position = new Vector3(random.Range(-1.2f, 1.2f), random.Range(0.2f, 1.6f), random.Range(-2.9f, -2.0f));
                o.Node.LocalScale = new Vector3(0.18f);
                o.AddComponent<Fjordheim.Engine.Physics.BoxCollider>().Size = Vector3.One;
                var rb = o.AddComponent<Fjordheim.Engine.Physics.Rigidbody>();
                rb.Velocity = new Vector3(random.Range(-0.5f, 0.5f), random.Range(0f, 1f), random.Range(-0.3f, 0.3f));
                rb.AngularVelocity = new Vector3(random.Range(-3f, 3f), random.Range(-3f, 3f), random.Range(-3f, 3f));
                o.AddComponent<Fjordheim.Hero.StonePiece>();
            }
        },
        // The home village late in a play: every building finished, the biggest castle, the hero walking a circle.
        ["home_village"] = scene =>
        {
            var db = finishedVillage();
            Fjordheim.Content.HomeSceneBuilder.build(scene);
            new SceneObject("Stick").AddComponent<CircleStick>();
        },
        // The same late village with every creature pack of the map out on its patrols.
        ["home_creatures"] = scene =>
        {
            var db = finishedVillage();
            db.inventorySO.conqueredVillageProgress = 40;
            Fjordheim.Content.HomeSceneBuilder.build(scene);
            new SceneObject("Stick").AddComponent<CircleStick>();
        },
        // The finished village under a raid that never ends: the barracks' twenty soldiers out,
        // twelve raiders kept standing about the three towers, every tower scanning and firing.
        ["home_defended"] = scene =>
        {
            var db = finishedVillage();
            Fjordheim.Content.HomeSceneBuilder.build(scene);
            new SceneObject("RaidKeeper").AddComponent<RaidKeeper>();
        },
        // The home village from a fresh start, as the scripted player plays it (--autoplay).
        ["autoplay"] = Fjordheim.Content.HomeSceneBuilder.build,
        // Village five in full fight: the hero's hundred against a hundred of its defenders,
        // both sides refilled as they fall and the buildings healed, so the fight never ends.
        ["battle"] = Fjordheim.Desktop.Probes.WarLoadScenes.battle,
        // The finished home village under a raid that never ends: raiders out of the red
        // portal through the raid manager, the barracks' army out, the towers firing.
        ["raid"] = Fjordheim.Desktop.Probes.WarLoadScenes.raid,
        // The home village early in a play: the headquarters and the quarry built (the
        // quarry producing), the other sites not yet found, the hero standing by the castle.
        ["home"] = scene =>
        {
            var db = Fjordheim.Persistence.Database.instance;
            foreach (var key in new[] { "hq", "quarry" })
            {
                var record = db.buildingRecord(key)!;
                record.constructionCompleted = true;
                record.collectedStone = record.neededStone;
            }
            db.inventorySO.nextBuildingIdToDiscover = 2;
            Fjordheim.Content.HomeSceneBuilder.build(scene);
        },
        // The early home village with a burst of 50 coins thrown beside the standing hero every
        // two seconds: coins are always in the air, rolling or flying home, and made and removed.
        ["coins"] = scene =>
        {
            var db = Fjordheim.Persistence.Database.instance;
            var record = db.buildingRecord("hq")!;
            record.constructionCompleted = true;
            record.collectedStone = record.neededStone;
            db.inventorySO.nextBuildingIdToDiscover = 1;
            Fjordheim.Content.HomeSceneBuilder.build(scene);
            new SceneObject("CoinRain").AddComponent<CoinRain>();
        },
        // Two armies mixed like a chessboard, every fighter asking its detector every
        // frame (reach and cone from the unit data: swordsmen 1.8 / 90°, one in four
        // an archer 10 / 60°). "dense" packs them 1.5 apart, the others stand 3 apart.
        ["detection100"] = scene => DetectionArena.build(100, 3f),
        ["detection1000"] = scene => DetectionArena.build(1000, 3f),
        ["detection100dense"] = scene => DetectionArena.build(100, 1.5f),
        ["detection1000dense"] = scene => DetectionArena.build(1000, 1.5f),
        // The same without a fight: no roll call, so what is left is the queries alone.
        ["detection100calm"] = scene => DetectionArena.build(100, 3f, fight: false),
        ["detection1000calm"] = scene => DetectionArena.build(1000, 3f, fight: false),
        // Fighters stepping about every frame: the frame also moves 200 or 2,000 bodies,
        // so the driver times its queries itself and prints them every 1,000 frames.
        ["detection100walk"] = scene => DetectionArena.build(100, 3f, walk: true),
        ["detection1000walk"] = scene => DetectionArena.build(1000, 3f, walk: true),
        // A crowd walking between gathering places across a 120 m village of 60 obstacles.
        ["nav200"] = scene => NavArena.Build(200),
        ["nav1000"] = scene => NavArena.Build(1000),
        // 100 v 100 and 1,000 v 1,000 soldiers of mixed kinds fighting on a village ground.
        ["soldiers100"] = scene => SoldierArena.Build(100),
        ["soldiers1000"] = scene => SoldierArena.Build(1000),
    };

    private sealed class CoinRain : Component
    {
        private const float EVERY = 2f;
        private float _next;

        protected override void OnUpdate()
        {
            if (Fjordheim.Engine.Core.Time.Now < _next) return;
            _next = Fjordheim.Engine.Core.Time.Now + EVERY;
            var hero = Runtime.FindFirst<Fjordheim.Hero.PlayerController>();
            if (hero is not null) Fjordheim.Village.CoinSpawner.create(hero.Node.Position + new Vector3(4f, 1f, 0f), 250);
        }
    }

    /// <summary>Stands while the pieces tumble, then runs a wide circle at 50 units a second: they trail him by close to 3 units.</summary>
    private sealed class Runner : Component
    {
        private const float RADIUS = 30f;
        private const float SPEED = 50f;

        protected override void OnUpdate()
        {
            float a = MathF.Max(0f, Fjordheim.Engine.Core.Time.Now - Fjordheim.Hero.StonePiece.TUMBLE_SECONDS) * SPEED / RADIUS;
            Node.Position = new Vector3(RADIUS * MathF.Cos(a) - RADIUS, 0f, RADIUS * MathF.Sin(a));
        }
    }

    private static class DetectionArena
    {
        public static void build(int perSide, float spacing, bool fight = true, bool walk = false)
        {
            var runtime = Fjordheim.Engine.Core.Runtime.Current;
            Fjordheim.Content.GameLayers.define();
            Fjordheim.Engine.Physics.PhysicsWorld.Attach(runtime);
            var inventory = new Fjordheim.Persistence.InventorySO();
            inventory.reset();
            var backPack = new Fjordheim.Persistence.BackPackSO();
            backPack.reset();
            var math = new Fjordheim.Rules.GameMathSO();
            for (int i = 0; i <= (int)Fjordheim.Rules.AttackableType.Creature; i++)
                math.stats.Add(new Fjordheim.Rules.CharacterStatSO { initWeapon = 10f, initHP = 100f, weaponCo = 1f, hpCo = 1f, armorK = 100f });
            Fjordheim.Rules.GameMathManager.instance.setRecords(inventory, math, backPack);
            _ = Fjordheim.Combat.AttackableObjectsManager.instance;
            // With the fight on, the roll call runs as in a battle.
            Fjordheim.Rules.GameManager.playerLocationType = fight ? Fjordheim.Rules.LocationType.EnemyVillage : Fjordheim.Rules.LocationType.Home;

            int count = perSide * 2;
            int columns = (int)MathF.Ceiling(MathF.Sqrt(count));
            var driver = new SceneObject("detection driver").AddComponent<DetectionDriver>();
            driver.detectors = new Fjordheim.Combat.FieldOfView[count];
            driver.opponents = new Fjordheim.Combat.Team[count];
            driver.homes = new Vector3[count];
            driver.walk = walk;
            for (int i = 0; i < count; i++)
            {
                int row = i / columns, column = i % columns;
                var team = (row + column) % 2 == 0 ? Fjordheim.Combat.Team.Innocent : Fjordheim.Combat.Team.Villein;
                bool archer = i % 4 == 3;
                var o = new SceneObject("fighter" + i) { Tag = team == Fjordheim.Combat.Team.Innocent ? "Player" : "Enemy" };
                o.Node.Position = driver.homes[i] = new Vector3(column * spacing, 0f, row * spacing);
                o.Node.EulerAngles = new Vector3(0f, i * 37 % 360, 0f);
                o.AddComponent<Fjordheim.Engine.Physics.CapsuleCollider>();
                // Soldiers ride kinematic bodies that only drop when they die.
                o.AddComponent<Fjordheim.Engine.Physics.Rigidbody>().IsKinematic = true;
                var fighter = o.AddComponent<Fjordheim.Combat.AttackableObject>();
                fighter.team = team;
                fighter.type = archer ? Fjordheim.Rules.AttackableType.Archer : Fjordheim.Rules.AttackableType.Swordsman;
                var fov = o.AddComponent<Fjordheim.Combat.FieldOfView>();
                fov.viewRadius = archer ? 10f : 1.8f;
                fov.viewAngle = archer ? 60f : 90f;
                driver.detectors[i] = fov;
                driver.opponents[i] = Fjordheim.Combat.EnumsHelperExtension.opponent(team);
            }
        }
    }

    /// <summary>
    /// Every fighter takes a small step around its place, then asks the every-frame
    /// question: what is ahead to act on, and who is nearest around.
    /// </summary>
    private sealed class DetectionDriver : Component
    {
        public Fjordheim.Combat.FieldOfView[] detectors = [];
        public Fjordheim.Combat.Team[] opponents = [];
        public Vector3[] homes = [];
        public bool walk;
        public int seen;
        private int _frame;
        private readonly double[] _times = new double[1000];
        private readonly System.Diagnostics.Stopwatch _watch = new();

        protected override void OnUpdate()
        {
            _frame++;
            if (walk)
            {
                for (int i = 0; i < detectors.Length; i++)
                {
                    float a = (_frame + i) * 0.1f;
                    detectors[i].Node.Position = homes[i] + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.3f;
                }
            }
            _watch.Restart();
            int n = 0;
            for (int i = 0; i < detectors.Length; i++)
                if (detectors[i].isAnyDetectedObject(opponents[i]).hasAnyInCircle) n++;
            _watch.Stop();
            seen = n;
            if (!walk) return;
            _times[_frame % _times.Length] = _watch.Elapsed.TotalMilliseconds;
            if (_frame % _times.Length != 0) return;
            Array.Sort(_times);
            Console.WriteLine($"detection over the last {_times.Length} frames: p50 {_times[499]:F4} ms, p99 {_times[989]:F4} ms, max {_times[999]:F4} ms");
        }
    }

    /// <summary>Starts the raid once and keeps twelve raiders standing within the towers' reach.</summary>
    private sealed class RaidKeeper : Component
    {
        private const int RAIDERS = 12;
        private readonly List<Fjordheim.Combat.SoldierController> _raiders = new();
        private readonly Fjordheim.Engine.Mathematics.RandomSource _random = new(11);
        private bool _started;

        protected override void OnUpdate()
        {
            if (!_started)
            {
                _started = true;
                Fjordheim.Combat.CombatManager.battleArea = Fjordheim.Combat.BattleArea.Base;
                TovikLib.TovikExtensions.dispatchEvent(this, new TovikLib.Event<bool>(TovikLib.Events.ON_RAID_T0_OUR_VILLAGE, true));
            }
            _raiders.RemoveAll(r => r.IsDestroyed || r.isDeath);
            var towers = Fjordheim.Content.GameContent.of(Runtime).village.layout.towerPositions;
            while (_raiders.Count < RAIDERS)
            {
                var t = towers[_raiders.Count % towers.Count];
                var at = new Vector3(t[0] + _random.Range(-9f, 9f), 0f, t[2] + _random.Range(-9f, 9f));
                var r = Fjordheim.Combat.SoldierCreator.create(Fjordheim.Rules.SoldierType.Swordsman, Fjordheim.Combat.Team.Villein);
                if (r is null) return;
                r.Node.Position = at;
                r.setOrderPosition(at);
                _raiders.Add(r);
            }
        }
    }

    /// <summary>Holds the joystick round a slow circle so the hero keeps walking.</summary>
    private sealed class CircleStick : Component
    {
        protected override void OnUpdate()
        {
            float t = Fjordheim.Engine.Core.Time.Now * 0.5f;
            Runtime.Input.Joystick = new Vector2(MathF.Cos(t), MathF.Sin(t));
        }
    }

    /// <summary>A component with an every-frame hook that does a little real work.</summary>
    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void OnUpdate()
        {
            _angle += 90f * Fjordheim.Engine.Core.Time.Delta;
            Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
        }
    }

    /// <summary>Throws its body up with a spin every two seconds, so the heap never goes to sleep.</summary>
    private sealed class Kicker : Component
    {
        public float Phase;
        private float _next;

        protected override void OnUpdate()
        {
            float now = Fjordheim.Engine.Core.Time.Now;
            if (now < _next) return;
            _next = now + 2f + Phase;
            var rb = GetComponent<Fjordheim.Engine.Physics.Rigidbody>();
            if (rb is null) return;
            rb.AddForce(new Vector3(0f, 4f, 0f), Fjordheim.Engine.Physics.ForceMode.VelocityChange);
            rb.AddTorque(new Vector3(2f, 1f, -2f), Fjordheim.Engine.Physics.ForceMode.VelocityChange);
        }
    }
}
