using System.Globalization;
using System.Runtime.InteropServices;

namespace Velthornix.Benchmarks.Relay;

/// <summary>
/// The side-by-side run of <see cref="RelayOverLiteNetBenchmark"/>'s two servers: rounds of one bare relay round and
/// one room server round (their order alternating), each measured in the processor time of the thread that runs it,
/// which a shared, busy machine moves much less than elapsed time (time spent waiting for a core is not counted).
/// Reports per packet count each side's median processor time per relayed message, the median of the rounds'
/// ratios with its quartiles and its 10th to 90th percentiles, and what each round allocated.
/// Run with: dotnet run -c Release --project bench/Velthornix.Benchmarks -- relay-comparison [rounds]
/// </summary>
internal static class RelayComparison
{
    public const string Argument = "relay-comparison";

    private const int WarmUpRounds = 300;

    public static void Run(int rounds)
    {
        var benchmark = new RelayOverLiteNetBenchmark();
        benchmark.Setup();
        try
        {
            Console.WriteLine($"Relay of state streams, 8 rooms of 8 clients over LiteNetLib on loopback, {rounds} rounds per count (processor time of the server's round):");
            Console.WriteLine("| Packets per client per round | Room server ns/msg | Bare ns/msg | Ratio (median of rounds) | Quartiles | 10th-90th | Allocated per round (room server / bare) |");
            Console.WriteLine("|---|---:|---:|---:|---|---|---|");
            foreach (var packets in (int[])[1, 10])
            {
                Console.WriteLine(Compare(benchmark, packets, rounds));
            }
        }
        finally
        {
            benchmark.Cleanup();
        }
    }

    private static string Compare(RelayOverLiteNetBenchmark b, int packets, int rounds)
    {
        var relayed = 8 * 8 * 7 * packets;
        for (var i = 0; i < WarmUpRounds; i++)
        {
            Round(b, packets, bare: true);
            Round(b, packets, bare: false);
        }

        var ours = new double[rounds];
        var bare = new double[rounds];
        long oursBytes = 0, bareBytes = 0;
        for (var i = 0; i < rounds; i++)
        {
            var bareFirst = i % 2 == 0;
            var first = Round(b, packets, bareFirst);
            var second = Round(b, packets, !bareFirst);
            var (o, n) = bareFirst ? (second, first) : (first, second);
            ours[i] = o.Ns / relayed;
            bare[i] = n.Ns / relayed;
            oursBytes += o.Bytes;
            bareBytes += n.Bytes;
        }

        var ratios = ours.Zip(bare, (o, n) => o / n).Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"| {packets} | {Median(ours):0} | {Median(bare):0} | {At(ratios, 0.5):0.000}x | {At(ratios, 0.25):0.000}-{At(ratios, 0.75):0.000} | {At(ratios, 0.1):0.000}-{At(ratios, 0.9):0.000} | {oursBytes / rounds} B / {bareBytes / rounds} B |");
    }

    /// <summary>One server round with the clients' sends before it and their drains after it, outside the measurement.</summary>
    private static (double Ns, long Bytes) Round(RelayOverLiteNetBenchmark b, int packets, bool bare)
    {
        switch ((bare, packets))
        {
            case (true, 1): b.SendOneToBare(); break;
            case (true, _): b.SendTenToBare(); break;
            case (false, 1): b.SendOneToRelay(); break;
            default: b.SendTenToRelay(); break;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var cpu = ThreadCpuNs();
        // A round is the same call whatever the count (the benchmark's methods differ only in their operation counts).
        if (bare)
        {
            b.Bare1();
        }
        else
        {
            b.RoomServer1();
        }

        var spent = ThreadCpuNs() - cpu;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (bare)
        {
            b.DrainBare();
        }
        else
        {
            b.DrainRelay();
        }

        return (spent, bytes);
    }

    private static double Median(double[] values) => At([.. values.Order()], 0.5);

    private static double At(double[] sorted, double quantile) => sorted[(int)Math.Round(quantile * (sorted.Length - 1))];

    private static long ThreadCpuNs()
    {
        if (clock_gettime(ThreadCpuClock, out var t) != 0)
        {
            throw new InvalidOperationException("The thread's processor clock cannot be read.");
        }

        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
