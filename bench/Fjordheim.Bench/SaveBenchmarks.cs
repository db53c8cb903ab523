using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Fjordheim.Persistence;

namespace Fjordheim.Bench;

/// <summary>
/// One save of the inventory and of a building record, as the game does after
/// every change. Each measurement is a single save, so the median and p99 columns
/// are per save; with and without forcing the bytes to the disk. The quarry's
/// record is the one the game saves every second, so its allocated bytes per
/// save are what the home village's steady frames pay. A purchase is measured
/// both as two saves and as one commit of both records.
/// </summary>
[Config(typeof(SaveBenchmarks.PerSaveConfig))]
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _root = "";
    private SaveStore _store = null!;
    private InventorySO _inventory = null!;
    private BuildingDataSO _building = null!;
    private QuarryBuildingDataSO _quarry = null!;

    [Params(true, false)]
    public bool Flush { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "fjordheim-save-bench-" + Guid.NewGuid().ToString("N"));
        _inventory = new InventorySO { goldCount = 12_345, stoneCount = 678, health = 57.25f, conqueredVillageProgress = 7 };
        _building = new BuildingDataSO { displayName = "Cannon Tower", buildingType = BuildingType.Tower, description = "Shoots at raiders.", neededStone = 36, level = 2, collectedStone = 20 };
        _quarry = new QuarryBuildingDataSO { displayName = "Quarry", buildingType = BuildingType.Quarry, description = "Stone.", neededStone = 40, level = 2, constructionCompleted = true, storagedStone = 14, lastSavedTimespan = 1_767_225_600 };
        var list = new List<BaseDataObject> { new DataSO { version = 100000 }, _inventory, new BackPackSO(), _building, _quarry };
        _store = new SaveStore(list, _root) { flushToDisk = Flush };
        _store.saveGame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void SaveInventory()
    {
        _inventory.goldCount++;
        _store.saveGame(_inventory);
    }

    [Benchmark]
    public void SaveBuilding()
    {
        _building.collectedStone++;
        _store.saveGame(_building);
    }

    [Benchmark]
    public void SaveQuarry()
    {
        _quarry.storagedStone++;
        _quarry.lastSavedTimespan++;
        _store.saveGame(_quarry);
    }

    /// <summary>A purchase as two separate saves: what an upgrade cost before it became one unit.</summary>
    [Benchmark]
    public void PurchaseAsTwoSaves()
    {
        _inventory.goldCount--;
        _building.level++;
        _store.saveGame(_building);
        _store.saveGame(_inventory);
    }

    /// <summary>The same purchase as one commit: the journal, both files, the journal's removal.</summary>
    [Benchmark]
    public void PurchaseAsOneCommit()
    {
        _inventory.goldCount--;
        _building.level++;
        _store.commit(_building, _inventory);
    }

    public sealed class PerSaveConfig : ManualConfig
    {
        public PerSaveConfig()
        {
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Monitoring)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithWarmupCount(30)
                .WithIterationCount(600)
                .WithLaunchCount(1));
            AddColumn(StatisticColumn.Median, new PercentileColumn(99), StatisticColumn.Max);
            AddColumnProvider(DefaultColumnProviders.Instance);
        }
    }

    /// <summary>The p-th percentile of the single-save times.</summary>
    public sealed class PercentileColumn : IColumn
    {
        private readonly int _percent;

        public PercentileColumn(int percent) => _percent = percent;

        public string Id => "P" + _percent;
        public string ColumnName => "P" + _percent;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => $"{_percent}th percentile of the single-save times";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats is null) return "NA";
            double ns = stats.Percentiles.Percentile(_percent);
            return (ns / 1000.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " us";
        }
    }
}
