using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Velthornix.Game.Tests")]
[assembly: InternalsVisibleTo("Velthornix.Benchmarks")]
