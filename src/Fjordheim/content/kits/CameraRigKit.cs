using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Hero;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Models;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Rules;
using Fjordheim.Persistence;
using Fjordheim.UI;
using Fjordheim.Village;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Content;

/// <summary>The camera that follows the hero, and the second camera that flies to a new building.</summary>
public static class CameraRigKit
{
    public const float FIELD_OF_VIEW = 55f;
    public const float FAR = 220f;
    public const float TRIP_FAR = 260f;
    public const float TRIP_PITCH = 45f;

    public static Camera build(SceneObject hero) => build(hero, out _);

    /// <summary>As <see cref="build(SceneObject)"/>, also handing out the travelling camera (the battle's fly-in uses it).</summary>
    public static Camera build(SceneObject hero, out Camera travelling)
    {
        var o = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = FIELD_OF_VIEW;
        cam.Far = FAR;
        var rig = o.AddComponent<VillageCamera>();
        rig.target = hero.Node;
        rig.snap();
        // After the rig has moved each frame: whatever then stands in the way of the hero fades.
        o.AddComponent<SeeThroughView>().Target = hero.Node;

        // Trips to a new building fly a second camera; it looks 45° down on its target.
        var travelObject = new SceneObject("Transaction Camera");
        var travel = travelObject.AddComponent<Camera>();
        travel.FieldOfView = FIELD_OF_VIEW;
        travel.Far = TRIP_FAR;
        travelObject.Node.Rotation = EulerMath.FromEuler(Vector3.UnitX * TRIP_PITCH);
        travelObject.SetActive(false);
        var trips = new SceneObject("CameraManager").AddComponent<CameraManager>();
        trips._mainCamera = cam;
        trips._transactionCamera = travel;
        trips._speed = 1f;
        travelling = travel;
        return cam;
    }
}
