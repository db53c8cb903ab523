using System;
using System.Collections.Generic;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;

namespace Fjordheim.Village;

/// <summary>
/// What one kind of building is made of: the record it saves, the component that
/// runs it, the model its finished form takes unless the order names another,
/// the popup it opens, and whether it places one after another (towers) or has a
/// single place.
/// </summary>
public sealed class BuildingKind
{
    public required BuildingType type { get; init; }
    /// <summary>The record type; a kind that saves more than the common fields has its own.</summary>
    public Type recordType { get; init; } = typeof(BuildingDataSO);
    /// <summary>The component that runs a placed building of this kind.</summary>
    public Type componentType { get; init; } = typeof(VillageBuilding);
    /// <summary>The finished model's key when the order entry names no style of its own.</summary>
    public required string model { get; init; }
    /// <summary>The popup a finished building opens; empty when it opens none.</summary>
    public string popupId { get; init; } = "";
    /// <summary>Takes the next of the layout's shared places instead of a place of its own.</summary>
    public bool sharesPlaces { get; init; }
    /// <summary>Has no solid body once finished (a portal is walked through).</summary>
    public bool walkedThrough { get; init; }
    /// <summary>
    /// Builds the placed object for a kind whose yard is unlike a construction
    /// site (the quarry); null for the common site that turns into its model.
    /// </summary>
    public Func<BuildingDataSO, Engine.Models.ModelKit, SceneObject>? builder { get; init; }
    /// <summary>
    /// What the kind adds to the common site once it is made: a tower's wall and
    /// cannon, the barracks' door for its soldiers. Null for a kind that needs nothing more.
    /// </summary>
    public Action<BuildingParts>? dress { get; init; }
    /// <summary>The kind shows its own progress (a tower's bricks) instead of the site's stages and finished model.</summary>
    public bool ownSite { get; init; }

    public BuildingDataSO newRecord() => (BuildingDataSO)Activator.CreateInstance(recordType)!;

    public BaseBuilding addComponent(SceneObject to) => (BaseBuilding)to.AddComponent(componentType);
}

/// <summary>The pieces of a placed building its kind's <see cref="BuildingKind.dress"/> works on.</summary>
public sealed record BuildingParts(SceneObject root, BaseBuilding building, Construction construction, VillageContent.OrderEntry entry, Engine.Models.ModelKit models);

/// <summary>
/// Every building kind in one table, so a new kind is one entry here and its data
/// in content/, not a case in each switch that used to spell a kind out.
/// </summary>
public static class BuildingKinds
{
    private static readonly Dictionary<BuildingType, BuildingKind> KINDS = new();

    static BuildingKinds()
    {
        add(new BuildingKind { type = BuildingType.Main, componentType = typeof(HeadquartersBuilding), model = "castle", popupId = "headquarters" });
        add(new BuildingKind { type = BuildingType.Shop, model = "shop", popupId = "shop" });
        add(new BuildingKind
        {
            type = BuildingType.Tower, componentType = typeof(TowerBuilding), model = "tower", popupId = "cannon_tower", sharesPlaces = true,
            ownSite = true, dress = Content.DefenceTemplates.dressTower,
        });
        add(new BuildingKind { type = BuildingType.Hospital, model = "hospital", popupId = "health" });
        add(new BuildingKind
        {
            type = BuildingType.Quarry, recordType = typeof(QuarryBuildingDataSO), componentType = typeof(QuarryBuilding),
            model = "quarry", popupId = "quarry",
            builder = (record, models) => Content.QuarryTemplates.build((QuarryBuildingDataSO)record, System.Numerics.Vector3.Zero, models: models).Object,
        });
        add(new BuildingKind { type = BuildingType.Blacksmith, model = "blacksmith", popupId = "blacksmith" });
        add(new BuildingKind { type = BuildingType.Barracks, componentType = typeof(BarracksBuilding), model = "barracks", popupId = "millitary", dress = Content.DefenceTemplates.dressBarracks });
        add(new BuildingKind { type = BuildingType.Portal, model = "portal", walkedThrough = true, dress = Content.DefenceTemplates.dressPortal });
        add(new BuildingKind { type = BuildingType.Wall, model = "house", walkedThrough = true });
    }

    private static void add(BuildingKind kind) => KINDS.Add(kind.type, kind);

    public static IEnumerable<BuildingKind> all => KINDS.Values;

    public static BuildingKind of(BuildingType type) =>
        KINDS.TryGetValue(type, out var kind) ? kind : throw new ArgumentOutOfRangeException(nameof(type), type, "no such building kind");

    /// <summary>A kind's name as designers write it ("Main", "Tower"); numbers and unknown names are refused.</summary>
    public static bool tryParse(string text, out BuildingType type) =>
        Enum.TryParse(text, ignoreCase: false, out type) && KINDS.ContainsKey(type) && !int.TryParse(text, out _);
}
