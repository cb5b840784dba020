using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Linewright.Runtime.Storage;

namespace Linewright.Bench;

/// <summary>
/// What a store write costs the thread that makes it, on a real file in a temp folder: a single
/// <c>SetInt</c>, and a win's bookkeeping as one batch (level passed, next level opened, the
/// unlocked count). One write per iteration, so the percentiles are those of single writes, slow
/// ones (a checkpoint, a flush to the disk) included; 2000 writes span several checkpoints.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PerWriteConfig))]
[InvocationCount(1, 1)]
[IterationCount(2000)]
// the slow writes are the point: keep them in the statistics
[Outliers(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove)]
public class StoreBenchmarks
{
    PreferenceStore store;
    string folder;
    int n;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("lw-bench-store").FullName;
        store = new PreferenceStore(Path.Combine(folder, "progress.db"));
        // a save of some size, as after a few hours of play
        store.Batch(() =>
        {
            for (int level = 1; level <= 60; level++)
            {
                store.SetInt("LOCK_" + level + "_DrawBridge", 2);
                store.SetString("Stats_" + level + "_DrawBridge", "31");
            }
        });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public void SetInt() => store.SetInt("TotalCoin", ++n);

    [Benchmark]
    public void WinBatch()
    {
        int level = 1 + ++n % 60;
        store.Batch(() =>
        {
            store.SetInt("LOCK_" + level + "_DrawBridge", 2);
            store.SetInt("LOCK_" + (level + 1) + "_DrawBridge", 1);
            store.SetInt("TotalUnlockedLevel_DrawBridge", level + 1);
        });
    }

    sealed class PerWriteConfig : ManualConfig
    {
        public PerWriteConfig()
        {
            AddColumn(StatisticColumn.P50, StatisticColumn.P95, new Percentile(99), StatisticColumn.Max);
        }
    }

    /// <summary>A percentile that the built-in columns do not offer.</summary>
    sealed class Percentile(int p) : IColumn
    {
        public string Id => "P" + p;
        public string ColumnName => "P" + p;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => $"Percentile {p}";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats == null) return "NA";
            double ns = stats.Percentiles.Percentile(p);
            return ns >= 1e6 ? $"{ns / 1e6:N3} ms" : $"{ns / 1e3:N1} μs";
        }
    }
}
