using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Velthornix.Engine.Tests")]
[assembly: InternalsVisibleTo("Velthornix.Engine.Raylib")]
[assembly: InternalsVisibleTo("Velthornix.Benchmarks")]
