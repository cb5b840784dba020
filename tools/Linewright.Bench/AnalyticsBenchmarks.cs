using BenchmarkDotNet.Attributes;
using Linewright.Game.Services;

namespace Linewright.Bench;

/// <summary>One analytics event appended to the file (one write to the system per event, as the game does).</summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    string folder;
    AnalyticsLog log;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "linewright-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        log = new AnalyticsLog(folder, new RemoteServiceSettings(), TimeProvider.System);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        log.Close();
        Directory.Delete(folder, true);
    }

    [Benchmark]
    public long AppendEvent() => log.Append("LEVEL_001");

    [Benchmark]
    public long AppendEventWithParameter() => log.Append("GARA_BUY", new AnalyticsParam("pLEVEL", 23));
}
