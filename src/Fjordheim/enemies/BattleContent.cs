using System.Collections.Generic;
using Fjordheim.Engine.Content;
using Fjordheim.Village;

namespace Fjordheim.Enemies;

/// <summary>The battle scene's designer numbers (combat/battle.json); its words are in the text table.</summary>
public sealed class BattleSettingsSO
{
    public const string FILE = "combat/battle.json";

    public int totalVillageCount = 1;
    public float labelDelay = 1f;
    public float labelFade = 1f;
    public float flyInSpeed = 0.6f;
    public float[] flyInStart = { 0f, 40f, -10f };
    public float buildingHealthBarHeight = 5.5f;
}

/// <summary>One enemy village's layout (villages/village{n}.json): its land and its fighting places.</summary>
public sealed class VillageLayoutFile
{
    public const string FOLDER = "villages/village";

    public sealed class Placed
    {
        public float[] pos = { 0f, 0f, 0f };
        public float rotY;
    }

    public sealed class Building
    {
        public string model = "style_house";
        public float[] pos = { 0f, 0f, 0f };
        public float rotY;
        public float[] size = { 4f, 4f, 4f };
        public List<float[]> spawnPositions = new();
    }

    public VillageContent.LayoutFile land = new();
    public float[] playerPosition = { 0f, 0f, 0f };
    public Placed border = new();
    public Placed focusPoint = new();
    public float[]? bossSpawnPoint;
    public Placed exitPortal = new();
    public List<Building> buildings = new();

    public static string fileOf(int village) => FOLDER + village + ".json";

    /// <summary>Faults a designer can make in a layout, as field and message.</summary>
    public List<(string field, string message)> check()
    {
        var faults = new List<(string, string)>();
        if (buildings.Count == 0) faults.Add(("buildings", "a village needs at least one building to fight"));
        for (int i = 0; i < buildings.Count; i++)
        {
            if (buildings[i].spawnPositions.Count == 0) faults.Add(($"buildings[{i}].spawnPositions", "a building needs at least one spawn position"));
            foreach (var p in buildings[i].spawnPositions)
                if (p.Length < 2) faults.Add(($"buildings[{i}].spawnPositions", "a spawn position is [x, z]"));
        }
        return faults;
    }

    public static VillageLayoutFile load(ContentStore store, int village)
    {
        string file = fileOf(village);
        var layout = store.LoadJson<VillageLayoutFile>(file);
        var faults = layout.check();
        if (faults.Count > 0) throw new ContentException(file, null, faults[0].field, faults[0].message);
        return layout;
    }
}
