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

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
