using System.Diagnostics;
using System.Globalization;

namespace Velthornix.Benchmarks.Backend;

/// <summary>
/// The side-by-side run: each load is run in rounds, one bounded run against the bare service and one against the
/// backend per round (their order alternating), so that both see the same machine at nearly the same moment; a
/// shared, busy machine moves both alike. Reports each side's median rate and the median of the rounds' ratios.
/// Run with: dotnet run -c Release --project bench/Velthornix.Benchmarks -- backend-load [rounds]
/// </summary>
internal static class BackendLoadComparison
{
    public const string Argument = "backend-load";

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
            await load.RunAsync(kind, bare: true, 20);
            await load.RunAsync(kind, bare: false, 20);

            var ours = new List<double>();
            var bare = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                var bareFirst = round % 2 == 0;
                var first = await RateAsync(load, kind, bare: bareFirst);
                var second = await RateAsync(load, kind, bare: !bareFirst);
                bare.Add(bareFirst ? first : second);
                ours.Add(bareFirst ? second : first);
            }

            var ratio = Median(ours.Zip(bare, (o, b) => o / b));
            rows.Add(string.Create(CultureInfo.InvariantCulture,
                $"| {name,-23} | {Median(ours),14:N0} | {Median(bare),12:N0} | {ratio,13:0.000}x | {target} |"));
        }

        var overspend = await load.OverspendAsync();
        Console.WriteLine($"Backend under {BackendLoad.Clients} concurrent clients, {BackendLoad.RequestsPerClient} requests each per run, {rounds} rounds (medians):");
        Console.WriteLine("| Load                    | Velthornix r/s |   Bare r/s   | Speed vs bare | Target |");
        Console.WriteLine("|-------------------------|---------------:|-------------:|--------------:|--------|");
        rows.ForEach(Console.WriteLine);
        Console.WriteLine(overspend);
    }

    private static async Task<double> RateAsync(BackendLoad load, Load kind, bool bare)
    {
        var clock = Stopwatch.StartNew();
        await load.RunAsync(kind, bare);
        return BackendLoad.Clients * BackendLoad.RequestsPerClient / clock.Elapsed.TotalSeconds;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
