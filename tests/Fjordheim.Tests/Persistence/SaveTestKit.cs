/*
 * Gives the persistence tests a private folder on the real disk and a small list of records to
 * save in it. SaveFolder creates a unique root, finds files in the save folder below it and
 * deletes the whole tree on Dispose. SaveTestKit builds new records on each call, so two lists
 * never share state and one can stand for the game before a restart and the other for the game
 * after it. GAME_LIST_FILES must follow the order of gameList, because the number in each name is
 * the record's index.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Fjordheim.Engine.Logging;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

/// <summary>A throw-away data folder and a small save list shaped like the game's.</summary>
public sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        // The GUID keeps test classes that run in parallel out of each other's files.
        root = Path.Combine(Path.GetTempPath(), "fjordheim-saves-" + Guid.NewGuid().ToString("N"));
        // Only the root is made here. The save folder below it appears with the first write, so
        // snapshot has to cope with its absence.
        Directory.CreateDirectory(root);
    }

    public string root { get; }
    public string saveDir => Path.Combine(root, SaveStore.SAVE_FOLDER);
    public string path(string fileName) => Path.Combine(saveDir, fileName);

    /// <summary>File name → bytes of everything in the save folder (not the migration copies).</summary>
    public Dictionary<string, byte[]> snapshot() =>
        Directory.Exists(saveDir)
            ? Directory.GetFiles(saveDir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes)
            : new Dictionary<string, byte[]>();

    /// <summary>
    /// Sorted ordinally because the file system promises no order; an expected list must be sorted
    /// the same way before comparing.
    /// </summary>
    public string[] names() => snapshot().Keys.OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed. A root that is already gone
        // ends here too, since DirectoryNotFoundException is an IOException.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}

public static class SaveTestKit
{
    public const int BUILD_VERSION = 120000;

    /// <summary>DataSO, the four singletons and three buildings, two of them towers.</summary>
    public static List<BaseDataObject> gameList(int version = BUILD_VERSION) => new()
    {
        new DataSO { version = version },
        new InventorySO(),
        new BackPackSO(),
        new CreatureSaveSO(),
        shop(),
        new BuildingDataSO { displayName = "Headquarters", buildingType = BuildingType.Main, description = "The castle.", neededStone = 20 },
        new QuarryBuildingDataSO { displayName = "Quarry", buildingType = BuildingType.Quarry, description = "Stone.", neededStone = 40 },
        new BuildingDataSO { displayName = "Cannon Tower", buildingType = BuildingType.Tower, description = "Shoots.", neededStone = 36 },
        new BuildingDataSO { displayName = "Cannon Tower", buildingType = BuildingType.Tower, description = "Shoots.", neededStone = 54 },
    };

    public static ShopOfferSO shop()
    {
        // Tests reach these offers by index: 0 is the Unique one with a fixed stone amount of 2,
        // and 1 is the Bad one with a range of 8 to 12.
        var s = new ShopOfferSO();
        s.potantialOffers.Add(new Offer { offerType = OfferType.Unique, pertange = 5f, offeredStoneRange = new ValueRange { min = 2, max = 2 } });
        s.potantialOffers.Add(new Offer { offerType = OfferType.Bad, pertange = 40f, offeredStoneRange = new ValueRange { min = 8, max = 12 } });
        return s;
    }

    public static readonly string[] GAME_LIST_FILES =
    {
        "DataSO_0.sdata", "InventorySO_1.sdata", "BackPackSO_2.sdata", "CreatureSaveSO_3.sdata", "ShopOfferSO_4.sdata",
        "BuildingDataSO_5.sdata", "QuarryBuildingDataSO_6.sdata", "BuildingDataSO_7.sdata", "BuildingDataSO_8.sdata",
    };

    /// <summary>Every saved field of the records as text, for comparing whole save lists.</summary>
    public static string[] texts(IEnumerable<BaseDataObject> records) => records.Select(RecordJson.write).ToArray();

    public static byte[] fileOf(string json) => SaveEnvelope.wrap(json);

    public static void writeFile(string path, byte[] bytes)
    {
        // Needed when a test plants a file before any store has made the save folder.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public static string[] errors(CaptureLogSink sink) => sink.Messages(LogLevel.Error).ToArray();
}
