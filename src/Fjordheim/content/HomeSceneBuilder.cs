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

/// <summary>
/// The home village, "_GameScene": a Norse village by a fjord, the buildings
/// found so far, the hero, the camera and the game screen's resource bar.
/// </summary>
public static class HomeSceneBuilder
{
    public const string SCENE_NAME = "_GameScene";

    public static void build(Scene scene) => build(scene, GameContent.of(Runtime.Current));

    public static void build(Scene scene, GameContent loaded)
    {
        GameManager.onHomeSceneLoaded();
        VillageSceneBuilder.build(loaded.store);
        // Raids come to the home village only; they head for its headquarters. The
        // village itself registered the soldiers (its barracks and towers need them too).
        var raids = new SceneObject("BaseAttackManager").AddComponent<BaseAttackManager>();
        raids.apply(loaded.raids);
        raids.villageCentre = Runtime.Current.FindFirst<PositioningOfficer>()?.getBuildingPosition(BuildingType.Main) ?? Vector3.Zero;
        placeCreaturePacks(loaded);
    }

    /// <summary>The packs the campaign has got far enough for, out on the map's edges.</summary>
    private static void placeCreaturePacks(GameContent loaded)
    {
        if (loaded.creatures is null) return;
        var db = Database.instance;
        CreatureTemplates.placePacks(Runtime.Current, loaded.creatures, GameModels.figuresOf(loaded.store), CombatVisuals.load(loaded.store),
            db.creatureSaveSO, db.inventorySO.conqueredVillageProgress, loaded.village.layout.shoreX);
    }
}
