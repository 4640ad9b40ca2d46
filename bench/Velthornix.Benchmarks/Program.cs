/*
 * Picks the run from the first argument: two named comparisons and a bare service run directly,
 * and anything else goes to BenchmarkDotNet with its arguments untouched.
 */
using BenchmarkDotNet.Running;

namespace Velthornix.Benchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args is [Backend.BareService.Argument])
        {
            Backend.BareService.RunAsync().GetAwaiter().GetResult();
            return;
        }

        if (args is [Backend.BackendLoadComparison.Argument, ..])
        {
            // A missing, non-numeric, zero or negative count falls back to 10 rounds.
            var rounds = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 10;
            Backend.BackendLoadComparison.RunAsync(rounds).GetAwaiter().GetResult();
            return;
        }

        if (args is [Relay.RelayComparison.Argument, ..])
        {
            Relay.RelayComparison.Run(args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 2000);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
