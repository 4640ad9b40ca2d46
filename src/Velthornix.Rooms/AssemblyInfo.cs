using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Velthornix.Rooms.Tests")]
[assembly: InternalsVisibleTo("Velthornix.Benchmarks")]
