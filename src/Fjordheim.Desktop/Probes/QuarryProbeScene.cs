/*
 * Builds a small stage around one quarry and freezes its carriage in mid-run. Both registered
 * scenes go through the same build, which differs only in the levels it sets. It prepares the
 * quarry's record first, makes the building from it, adds the popup, and hands building and record
 * to a Holder. The Holder then opens the popup at its start and watches the carriage each frame
 * until it can pin it in place.
 */
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Engine.UI;
using Fjordheim.Engine.Content;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;
using Fjordheim.Village;
using static Fjordheim.Content.Primitives;

using Fjordheim.Content;

namespace Fjordheim.Desktop.Probes;

/// <summary>
/// A look at the quarry alone ("--scene _QuarryProbe"): a finished level-1 quarry
/// holding 12 of 24 stones, its popup open, and the carriage held half-way to the pile.
/// </summary>
public static class QuarryProbeScene
{
    public const string SCENE_NAME = "_QuarryProbe";
    /// <summary>The same at level 10 under a level-1 headquarters: the paid upgrade waits for level 2.</summary>
    public const string GATED_SCENE_NAME = "_QuarryProbe_gated";

    public static void register(Runtime runtime)
    {
        runtime.Scenes.Register(SCENE_NAME, scene => build(scene, gated: false));
        runtime.Scenes.Register(GATED_SCENE_NAME, scene => build(scene, gated: true));
    }

    /// <summary>
    /// The gated flag changes only levels: the quarry gets 10 instead of 1, and the headquarters,
    /// if there is one, is put at 1. Light, ground, camera and stock are the same for both scenes.
    /// </summary>
    public static void build(Scene scene, bool gated)
    {
        var runtime = Runtime.Current;
        var sun = new SceneObject("Sun");
        sun.Node.Rotation = EulerMath.FromEuler(new Vector3(50f, -35f, 0f));
        sun.AddComponent<DirectionalLight>().Ambient = 0.5f;
        var sky = sun.AddComponent<SkySettings>();
        sky.FogStart = 30f;
        sky.FogEnd = 120f;

        var ground = new SceneObject("Ground");
        ground.Node.LocalScale = new Vector3(80f, 1f, 80f);
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Plane;
        g.Color = GameModels.shipped().Palette["GRASS"];

        var camObject = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Far = 200f;
        // Looking down past the quarry, so it stands in the top of the view above the popup.
        camObject.Node.Position = new Vector3(-0.4f, 12f, -13f);
        camObject.Node.Rotation = EulerMath.FromEuler(new Vector3(48f, 0f, 0f));

        GameScreen.build(runtime);
        var db = Database.instance;
        Rules.BalanceService.give(runtime, Rules.GameDataManager.instance);
        // Raises the gold to at least 120 and leaves a larger amount alone: 35 becomes 120, 500
        // stays 500.
        db.inventorySO.goldCount = System.Math.Max(db.inventorySO.goldCount, 120);

        // The cast gives null both for a missing record and for one of another type, and a new
        // record is made in either case. The values below are written into whichever object this
        // yields, before the building is made from it.
        var record = db.buildingRecord("quarry") as QuarryBuildingDataSO ?? new QuarryBuildingDataSO { displayName = "Quarry", buildingType = BuildingType.Quarry };
        record.constructionCompleted = true;
        record.collectedStone = record.neededStone;
        record.level = gated ? 10 : 1;
        record.storagedStone = 12;
        if (gated && Rules.GameDataManager.instance.mainBuilding is { } hq) hq.level = 1;
        // Stamps the record with the present time, so it does not carry an older save time
        // alongside the 12 stones set above.
        record.lastSavedTimespan = runtime.Services.WallClock.UnixSeconds;
        // Picks the private one-argument overload, which places the quarry at the origin; the
        // public build takes a scene and a flag.
        var quarry = build(record);

        var hero = new SceneObject("Hero") { Tag = Tags.Player };
        hero.Node.Position = new Vector3(3.0f, 0f, -1.4f);
        hero.Node.Rotation = EulerMath.FromEuler(new Vector3(0f, -60f, 0f));
        figure(hero.Node);

        var popups = PopupManager.instance;
        // Puts the quarry popup under the same parent as the info popup, or directly under the
        // popup canvas if that popup or its parent is not found. It has to exist before
        // Holder.OnStart asks for it by id.
        QuarryTemplates.popup(popups.GetPopupById(PopupID.Info)?.Node.Parent ?? PopupWindows.canvas(runtime).Node, popups);
        var probe = new SceneObject("QuarryProbe").AddComponent<Holder>();
        // Both fields are needed by the Holder's callbacks: OnStart passes the record to the
        // popup, OnUpdate reaches the carriage through the quarry.
        probe.quarry = quarry;
        probe.record = record;
    }

    private static QuarryBuilding build(QuarryBuildingDataSO record) => QuarryTemplates.build(record, new Vector3(0f, 0f, 0f));

    private static void figure(SceneNode at)
    {
        // Each part becomes a child of the given node with a local pose, so the figure follows the
        // hero's place and turn. Only the capsule casts a blob shadow, which gives the figure one
        // shadow instead of three.
        void piece(PrimitiveShape shape, Color color, Vector3 pos, Vector3 size)
        {
            var o = new SceneObject("Part");
            o.Node.SetParent(at, keepWorldPose: false);
            o.Node.LocalPosition = pos;
            o.Node.LocalScale = size;
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.Color = color;
            r.CastsBlobShadow = shape == PrimitiveShape.Capsule;
        }
        piece(PrimitiveShape.Capsule, Color.FromBytes(52, 92, 168), new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 0.9f, 0.5f));
        piece(PrimitiveShape.Sphere, Color.FromBytes(236, 188, 150), new Vector3(0f, 1.75f, 0f), new Vector3(0.42f));
        piece(PrimitiveShape.Sphere, Color.FromBytes(150, 158, 170), new Vector3(0f, 1.86f, 0f), new Vector3(0.47f, 0.34f, 0.47f));
    }

    /// <summary>Opens the popup once the screen is up and holds the loaded carriage half-way along the rails.</summary>
    public sealed class Holder : Component
    {
        public QuarryBuilding? quarry;
        public QuarryBuildingDataSO? record;
        private bool _held;

        protected override void OnStart() => PopupManager.instance.Show(PopupID.Quarry, new object?[] { record });

        protected override void OnUpdate()
        {
            // Does nothing once the carriage is held, and tries again next frame as long as the
            // animation or its carriage is not there yet.
            if (_held || quarry?._animation is not { } animator || animator._carriage is not { } carriage) return;
            if (animator.startPoint is null || animator.endPoint is null) return;
            // Progress is measured from endPoint to startPoint. Dividing by the signed distance
            // makes it work in either direction: from 4 to -4, a carriage at 1 has gone (1 - 4) /
            // -8 = 0.375 of the way.
            float from = animator.endPoint.Position.X, to = animator.startPoint.Position.X;
            float x = carriage.Node.Position.X;
            // A fast window may take few game seconds for its frames: hold wherever it is by then.
            if ((x - from) / (to - from) < 0.5f && Runtime.Clock.FrameCount < 100) return;
            _held = true;
            // The running tweens must go first, or they would move the carriage on from the
            // midpoint set next.
            carriage.Node.KillTweens();
            carriage.Node.Position = Vector3.Lerp(animator.endPoint.Position, animator.startPoint.Position, 0.5f);
        }
    }
}
