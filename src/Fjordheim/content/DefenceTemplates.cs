using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Village;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Content;

/// <summary>
/// What the home village needs to defend itself: the soldiers' templates and
/// walkable ground, a cannon tower's wall, top and cannon, the barracks' door
/// and the level over the red portal.
/// </summary>
public static class DefenceTemplates
{
    public const string CANNON_BALL = "Projectiles/CannonBall";
    public const string TOWER_HEALTH_BAR = "UI/TowerHealthBar";
    /// <summary>How far above the cannon platform a tower's health bar floats.</summary>
    public const float HEALTH_BAR_HEIGHT = 2.8f;
    /// <summary>How far in front of the barracks its soldiers come out.</summary>
    public const float DOOR_DISTANCE = 1.6f;
    /// <summary>Marks round a tower's range ring.</summary>
    public const int RANGE_MARKS = 40;
    public const float GATE_TITLE_HEIGHT = 4.4f;

    /// <summary>
    /// The soldier templates (the barracks' army, raiders) and the cannon ball under
    /// their resource paths, once per home scene.
    /// </summary>
    public static void prepareHome(Runtime runtime, ContentStore store, CombatVisuals visuals)
    {
        var set = SoldierTemplates.register(runtime, SoldierContent.load(store), visuals);
        runtime.Resources.Register(CANNON_BALL, set.cannonBall);
        runtime.Resources.Register(TOWER_HEALTH_BAR, CombatTemplates.healthBar(runtime, visuals, showNumber: true));
    }

    /// <summary>
    /// The ground the defenders walk on: laid when they are first needed, as the raid
    /// itself lays it, so a quiet village pays nothing for it.
    /// </summary>
    public static void ensureHomeGround(Runtime runtime)
    {
        var nav = NavWorld.Of(runtime) ?? NavWorld.Attach(runtime);
        // The ground may still be the last enemy village's: it is laid for this village once.
        var scene = runtime.Scenes.ActiveScene;
        if (nav.Grid.IsBuilt && ReferenceEquals(_groundOf, scene)) return;
        nav.Build(new Vector2(-BaseAttackManager.HOME_HALF_SIZE), new Vector2(BaseAttackManager.HOME_HALF_SIZE));
        _groundOf = scene;
    }

    private static object? _groundOf;

    // ---------------------------------------------------------------- tower

    /// <summary>A tower's bricks, its cannon platform with the cannon, its range ring and the point that sets the range.</summary>
    public static void dressTower(BuildingParts parts)
    {
        if (parts.building is not TowerBuilding tower) return;
        var design = parts.entry.tower ?? new VillageContent.TowerDesign();
        var models = parts.models;
        var n = parts.root.Node;
        tower._floors = design.floors;
        tower._distBricks = design.distBricks;
        tower._radius = design.radius;
        tower._heightOfFloor = design.heightOfFloor;
        tower._offsetHeight = design.offsetHeight;
        tower._stoneLocalScale = new Vector3(design.brickSize[0], design.brickSize[1], design.brickSize[2]);
        tower._cannonCooldown = design.cannonCooldown;
        tower._attackableLayers = 1 << GameLayers.soldierLayer((int)EnumsHelperExtension.opponent(tower._team));
        tower._type = Rules.AttackableType.CannonTower;
        var runtime = Runtime.Current;
        tower._stoneTemplateList = new[]
        {
            new Template(runtime, "TowerBrick", () => brick(models, null)),
            new Template(runtime, "TowerBrickDark", () => brick(models, new Dictionary<string, string> { ["STONE"] = "STONE_DARK" })),
        };

        var unfinished = node("Unfinished", n, Vector3.Zero);
        models.BuildInto("site_marked", unfinished.Node, new Dictionary<string, float> { ["w"] = design.radius * 2f + 0.8f, ["d"] = design.radius * 2f + 0.8f });
        tower._vfxOnCompleted = unfinished;

        float wallTop = design.floors * design.heightOfFloor + design.offsetHeight - design.heightOfFloor / 2f;
        var top = node("TowerTop", n, new Vector3(0f, wallTop, 0f));
        models.BuildInto("tower_top", top.Node, new Dictionary<string, float> { ["r"] = design.radius });
        tower._towerTop = top;
        tower._healthBarTemplate = runtime.Resources.Load<Template>(TOWER_HEALTH_BAR);
        tower._healthBarHeight = HEALTH_BAR_HEIGHT;

        var cannon = parts.root.AddComponent<CannonController>();
        var rotator = node("Rotator", top.Node, new Vector3(0f, 0.6f, 0f));
        models.BuildInto("tower_cannon", rotator.Node);
        var muzzle = node("Muzzle", rotator.Node, new Vector3(0f, 0.35f, 1.2f));
        cannon._rotator = rotator.Node;
        cannon._spawnPoint = muzzle.Node;
        cannon._extraHeight = design.extraHeight;
        cannon._cannonBall = runtime.Resources.Load<Template>(CANNON_BALL);
        tower._cannonController = cannon;

        var ring = node("RangeMarker", n, Vector3.Zero);
        for (int i = 0; i < RANGE_MARKS; i++)
        {
            float a = i * MathF.PI * 2f / RANGE_MARKS;
            models.Build("range_mark", ring.Node, new Vector3(MathF.Sin(a) * design.range, 0f, MathF.Cos(a) * design.range), new Vector3(0f, a * 180f / MathF.PI, 0f));
        }
        tower._detectionCircle = ring;
        tower._borderPoint = node("BorderPoint", n, new Vector3(design.range, 0f, 0f)).Node;
        // The counter stands above the wall as it will be, not inside it.
        if (tower._textMesh is { } counter) counter.Node.LocalPosition = new Vector3(0f, wallTop + 1.6f, 0f);
    }

    private static SceneObject brick(ModelKit models, Dictionary<string, string>? recolor)
    {
        var o = new SceneObject("Brick");
        models.BuildInto("tower_brick", o.Node, recolor: recolor);
        return o;
    }

    // ---------------------------------------------------------------- barracks

    /// <summary>The door the barracks' soldiers come out of and go back into.</summary>
    public static void dressBarracks(BuildingParts parts)
    {
        if (parts.building is not BarracksBuilding barracks) return;
        var (_, d) = parts.entry.size;
        var door = node("SpawnPosition", parts.root.Node, new Vector3(0f, 0f, -d / 2f - DOOR_DISTANCE));
        door.AddComponent<BarracksSpawnPoint>();
        barracks._spawnPosition = door.Node;
    }

    // ---------------------------------------------------------------- red portal

    /// <summary>The level the red portal leads to, written over its arch.</summary>
    public static void dressPortal(BuildingParts parts)
    {
        var finished = parts.construction.attachedBuilding?.Node ?? parts.root.Node;
        var label = node("GateTitle", finished, new Vector3(0f, GATE_TITLE_HEIGHT, 0f)).AddComponent<Text3D>();
        label.Size = 0.8f;
        label.MinScreenHeight = Text3D.ReadableScreenHeight;
        label.Color = parts.models.Palette["LABEL"];
        var gate = label.Object.AddComponent<BattleGate>();
        gate._gateTitle = label;
        gate._location = Rules.LocationType.Home;
    }
}
