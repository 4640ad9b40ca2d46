using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Velthornix.Services.Tests")]
[assembly: InternalsVisibleTo("Velthornix.Benchmarks")]
