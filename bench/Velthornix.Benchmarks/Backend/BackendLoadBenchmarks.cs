using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Velthornix.Benchmarks.Backend;

/// <summary>
/// Throughput of the backend under a bounded load of 16 concurrent clients (one signed-in pilot and one connection
/// each), beside a bare minimal API driven by the same client in the same run: the catalogue read and the
/// signed-in character read answered 304 against the bare tagged read, and a module purchase against the bare form
/// POST. Each operation is one request; "Requests/s" is the rate and "Speed vs bare" the rate over the bare
/// service's. The set-up also overspends one wallet with concurrent purchases and prints what was accepted. On a
/// busy machine prefer <see cref="BackendLoadComparison"/>, which alternates the two sides round by round.
/// </summary>
[Config(typeof(Columns))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[MemoryDiagnoser]
public class BackendLoadBenchmarks
{
    private const int Operations = BackendLoad.Clients * BackendLoad.RequestsPerClient;
    private BackendLoad _load = null!;

    [GlobalSetup]
    public void Setup()
    {
        _load = BackendLoad.Start();
        Console.WriteLine("// " + _load.OverspendAsync().GetAwaiter().GetResult());
    }

    [GlobalCleanup]
    public void Cleanup() => _load.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Operations), BenchmarkCategory("catalogue 304")]
    public Task BareCatalogueNotModified() => _load.RunAsync(Load.CatalogueNotModified, bare: true);

    [Benchmark(OperationsPerInvoke = Operations), BenchmarkCategory("catalogue 304")]
    public Task CatalogueNotModified() => _load.RunAsync(Load.CatalogueNotModified, bare: false);

    [Benchmark(Baseline = true, OperationsPerInvoke = Operations), BenchmarkCategory("character 304")]
    public Task BareCharacterNotModified() => _load.RunAsync(Load.CharacterNotModified, bare: true);

    [Benchmark(OperationsPerInvoke = Operations), BenchmarkCategory("character 304")]
    public Task CharacterNotModified() => _load.RunAsync(Load.CharacterNotModified, bare: false);

    [Benchmark(Baseline = true, OperationsPerInvoke = Operations), BenchmarkCategory("module purchase")]
    public Task BareFormPost() => _load.RunAsync(Load.ModulePurchase, bare: true);

    [Benchmark(OperationsPerInvoke = Operations), BenchmarkCategory("module purchase")]
    public Task ModulePurchase() => _load.RunAsync(Load.ModulePurchase, bare: false);

    /// <summary>Requests a second and the rate over the bare service's, beside the usual columns.</summary>
    private sealed class Columns : ManualConfig
    {
        public Columns()
        {
            AddJob(Job.Default.WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(10));
            AddColumn(new RateColumn(vsBare: false), new RateColumn(vsBare: true));
        }
    }

    private sealed class RateColumn(bool vsBare) : IColumn
    {
        public string Id => vsBare ? "SpeedVsBare" : "RequestsPerSecond";
        public string ColumnName => vsBare ? "Speed vs bare" : "Requests/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => vsBare ? 1 : 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => vsBare ? "Requests a second over the bare service's in the same category" : "Requests a second (one operation is one request)";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            if (mean is null or <= 0)
            {
                return "-";
            }

            if (!vsBare)
            {
                return (1e9 / mean.Value).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
            }

            var baseline = summary.GetBaseline(summary.GetLogicalGroupKey(benchmarkCase));
            var baseMean = baseline is null ? null : summary[baseline]?.ResultStatistics?.Mean;
            return baseMean is null or <= 0 ? "-" : (baseMean.Value / mean.Value).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + "x";
        }
    }
}
