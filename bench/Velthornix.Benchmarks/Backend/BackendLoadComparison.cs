using System.Diagnostics;
using System.Globalization;

namespace Velthornix.Benchmarks.Backend;

/// <summary>
/// The side-by-side run: each load is run in rounds, one bounded run against the bare service and one against the
/// backend per round (their order alternating), so that both see the same machine at nearly the same moment; a
/// shared, busy machine moves both alike. Reports each side's median rate, the median of the rounds' ratios, and
/// each server's processor time per request (which the machine's load moves much less than the rates).
/// Run with: dotnet run -c Release --project bench/Velthornix.Benchmarks -- backend-load [rounds]
/// </summary>
internal static class BackendLoadComparison
{
    public const string Argument = "backend-load";

    // Long enough per run that starting the clients is lost in it, and warm-up enough that both servers' code is
    // fully compiled (tiered compilation) before the first measured round.
    private const int RequestsPerClient = 500;
    private const int WarmUpRuns = 3;

    private static readonly (Load Load, string Name, string Target)[] s_loads =
    [
        (Load.CatalogueNotModified, "catalogue 304", ">= 0.7x the bare tagged read"),
        (Load.CharacterNotModified, "signed-in character 304", ">= 0.5x the bare tagged read"),
        (Load.ModulePurchase, "module purchase", ">= 0.05x the bare form POST"),
    ];

    public static async Task RunAsync(int rounds)
    {
        using var load = BackendLoad.Start();
        var rows = new List<string>();
        foreach (var (kind, name, target) in s_loads)
        {
            // Warm-up: connections, the JIT and the database's caches.
            for (var run = 0; run < WarmUpRuns; run++)
            {
                await load.RunAsync(kind, bare: true, RequestsPerClient);
                await load.RunAsync(kind, bare: false, RequestsPerClient);
            }

            var ours = new List<(double Rate, double Cpu)>();
            var bare = new List<(double Rate, double Cpu)>();
            for (var round = 0; round < rounds; round++)
            {
                var bareFirst = round % 2 == 0;
                var first = await MeasureAsync(load, kind, bare: bareFirst);
                var second = await MeasureAsync(load, kind, bare: !bareFirst);
                bare.Add(bareFirst ? first : second);
                ours.Add(bareFirst ? second : first);
            }

            var ratio = Median(ours.Zip(bare, (o, b) => o.Rate / b.Rate));
            rows.Add(string.Create(CultureInfo.InvariantCulture,
                $"| {name,-23} | {Median(ours.Select(o => o.Rate)),14:N0} | {Median(bare.Select(b => b.Rate)),12:N0} | {ratio,13:0.000}x | {Median(ours.Select(o => o.Cpu)),10:0.0} | {Median(bare.Select(b => b.Cpu)),8:0.0} | {target} |"));
        }

        var overspend = await load.OverspendAsync();
        Console.WriteLine($"Backend under {BackendLoad.Clients} concurrent clients, {RequestsPerClient} requests each per run, {rounds} rounds (medians):");
        Console.WriteLine("| Load                    | Velthornix r/s |   Bare r/s   | Speed vs bare | CPU us/req | Bare CPU | Target |");
        Console.WriteLine("|-------------------------|---------------:|-------------:|--------------:|-----------:|---------:|--------|");
        rows.ForEach(Console.WriteLine);
        Console.WriteLine(overspend);
    }

    /// <summary>One bounded run: requests a second, and the server's processor time per request in microseconds.</summary>
    private static async Task<(double Rate, double Cpu)> MeasureAsync(BackendLoad load, Load kind, bool bare)
    {
        const int requests = BackendLoad.Clients * RequestsPerClient;
        var cpu = load.ProcessorTime(bare);
        var clock = Stopwatch.StartNew();
        await load.RunAsync(kind, bare, RequestsPerClient);
        var elapsed = clock.Elapsed;
        return (requests / elapsed.TotalSeconds, (load.ProcessorTime(bare) - cpu).TotalMicroseconds / requests);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
